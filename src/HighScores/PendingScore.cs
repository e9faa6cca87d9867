namespace Duskride.HighScores;

/// <summary>A submission waiting in the writer's queue; its task completes after the commit that holds it.</summary>
internal sealed class PendingScore(ScoreSubmission submission, string? key)
    : TaskCompletionSource<ScoreEntry>(TaskCreationOptions.RunContinuationsAsynchronously)
{
    public ScoreSubmission Submission { get; } = submission;

    /// <summary>The client's idempotency key, or null for a plain submission.</summary>
    public string? Key { get; } = key;
}
