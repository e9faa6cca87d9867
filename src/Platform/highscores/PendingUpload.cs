namespace Duskride.Platform.HighScores;

/// <summary>One entry waiting in <see cref="PendingUploads"/>.</summary>
public sealed class PendingUpload
{
    internal PendingUpload(ScoreUpload upload, TimeSpan dueAt)
    {
        Upload = upload;
        DueAt = dueAt;
    }

    public ScoreUpload Upload { get; }

    public string Name => Upload.Name;

    public int Score => Upload.Score;

    /// <summary>Tries started so far.</summary>
    public int Attempts { get; internal set; }

    /// <summary>When the next try may start, on the caller's clock.</summary>
    public TimeSpan DueAt { get; internal set; }

    /// <summary>True between <see cref="PendingUploads.TakeDue"/> and <see cref="PendingUploads.Complete"/>.</summary>
    public bool InFlight { get; internal set; }

    /// <summary>The message of the last failed try, or null before any.</summary>
    public string? LastFailure { get; internal set; }
}
