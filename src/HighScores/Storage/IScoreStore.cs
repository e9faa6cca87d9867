namespace Duskride.HighScores.Storage;

/// <summary>
/// Where entries live. <see cref="InsertAsync"/> is only ever called by the one writer loop, so
/// implementations may keep a single write connection; <see cref="TopAsync"/> may run concurrently.
/// </summary>
internal interface IScoreStore : IAsyncDisposable
{
    /// <summary>A line for the log and the start-up message; never contains a password.</summary>
    string Description { get; }

    /// <summary>True when other processes may write to the same store, so a cached list can go stale.</summary>
    bool IsShared { get; }

    /// <summary>Opens the store and creates the table if needed; throws <see cref="HighScoreStorageException"/> with a readable reason.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Stores all rows in one transaction and returns them with their ids, in the same order. Returns only after the commit.</summary>
    Task<IReadOnlyList<ScoreEntry>> InsertAsync(IReadOnlyList<NewScore> scores, CancellationToken cancellationToken);

    /// <summary>The best <paramref name="limit"/> entries: highest score first, earlier id first on ties.</summary>
    Task<IReadOnlyList<ScoreEntry>> TopAsync(int limit, CancellationToken cancellationToken);
}
