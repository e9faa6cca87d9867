namespace Duskride.Platform.HighScores;

/// <summary>What <see cref="PendingUploads.Complete"/> did with an upload, so the game can tell the player.</summary>
public enum UploadOutcome
{
    /// <summary>The list has the entry; it left the queue.</summary>
    Sent,

    /// <summary>It failed for now and waits for its next try.</summary>
    WillRetry,

    /// <summary>The list turned it down for good (a bad name, say); it left the queue.</summary>
    Refused,

    /// <summary>It failed on every allowed try; it left the queue.</summary>
    GaveUp,
}
