namespace Duskride.HighScores.Storage;

/// <summary>
/// Where entries live. <see cref="InsertAsync"/> is only ever called by the one writer loop, so
/// implementations may keep a single write connection; everything else may run concurrently.
/// Hidden entries are kept but left out of every list.
/// </summary>
internal interface IScoreStore : IAsyncDisposable
{
    /// <summary>A line for the log and the start-up message; never contains a password.</summary>
    string Description { get; }

    /// <summary>True when other processes may write to the same store, so a cached list can go stale.</summary>
    bool IsShared { get; }

    /// <summary>Opens the store and creates or upgrades the tables if needed; throws <see cref="HighScoreStorageException"/> with a readable reason.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Stores all rows in one transaction and returns them with their ids, in the same order. A row whose
    /// key is already stored is not stored again: its place holds the entry first stored with that key.
    /// Returns only after the commit.
    /// </summary>
    Task<IReadOnlyList<StoredScore>> InsertAsync(IReadOnlyList<NewScore> scores, CancellationToken cancellationToken);

    /// <summary>The best <paramref name="limit"/> visible entries of one board ("" = the main list): highest score first, earlier id first on ties.</summary>
    Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int limit, CancellationToken cancellationToken);

    /// <summary>The best <paramref name="limit"/> visible entries of every board, in no particular order.</summary>
    Task<IReadOnlyList<ScoreEntry>> TopOfEveryBoardAsync(int limit, CancellationToken cancellationToken);

    /// <summary>The named boards, most recently used first.</summary>
    Task<IReadOnlyList<BoardInfo>> BoardsAsync(int limit, CancellationToken cancellationToken);

    /// <summary>Which of <paramref name="ids"/> are hidden now.</summary>
    Task<IReadOnlySet<long>> HiddenAmongAsync(IReadOnlyCollection<long> ids, CancellationToken cancellationToken);

    /// <summary>Hides or restores one entry and records the change for every server; returns the entry, or null when there is no such id.</summary>
    Task<AdminEntry?> SetHiddenAsync(long id, bool hidden, CancellationToken cancellationToken);

    /// <summary>The hides and restores after <paramref name="afterSeq"/>, in order (0 = all of them).</summary>
    Task<IReadOnlyList<ModerationChange>> ModerationSinceAsync(long afterSeq, CancellationToken cancellationToken);

    /// <summary>The latest <paramref name="limit"/> entries of every board, hidden ones included, newest first.</summary>
    Task<IReadOnlyList<AdminEntry>> RecentAsync(int limit, CancellationToken cancellationToken);

    /// <summary>Throws <see cref="HighScoreStorageException"/> unless the store answers a trivial query.</summary>
    Task PingAsync(CancellationToken cancellationToken);
}
