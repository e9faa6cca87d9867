namespace Duskride.HighScores;

/// <summary>
/// One board's current <see cref="TopList"/>, swapped whole so readers never lock. Changes are
/// compare-and-swap loops, so a commit ranked in while a refresh runs is never lost.
/// </summary>
internal sealed class BoardCache(string name, TopList first, long nextRefreshAt)
{
    private TopList _current = first;
    private long _nextRefreshAt = nextRefreshAt;
    private int _refreshing;

    public string Name { get; } = name;

    public TopList Current => Volatile.Read(ref _current);

    public void Add(IReadOnlyList<ScoreEntry> committed) => Change(list => list.With(committed));

    public void Remove(long id) => Change(list => list.Without(id));

    /// <summary>
    /// Takes a fresh read of the store in: its entries join those ranked in meanwhile, and entries the
    /// store says are hidden leave.
    /// </summary>
    public void Merge(IReadOnlyList<ScoreEntry> fresh, IReadOnlySet<long> hidden) =>
        Change(list => new TopList(fresh.Concat(list.Take(TopList.Capacity)).Where(e => !hidden.Contains(e.Id))));

    /// <summary>True for exactly one caller once the refresh time has come; that caller must call <see cref="Refreshed"/>.</summary>
    public bool TryStartRefresh(long now) =>
        now >= Volatile.Read(ref _nextRefreshAt) && Interlocked.Exchange(ref _refreshing, 1) == 0;

    public void Refreshed(long next)
    {
        Volatile.Write(ref _nextRefreshAt, next);
        Volatile.Write(ref _refreshing, 0);
    }

    private void Change(Func<TopList, TopList> change)
    {
        while (true)
        {
            var seen = Volatile.Read(ref _current);
            var next = change(seen);
            if (ReferenceEquals(next, seen) || ReferenceEquals(Interlocked.CompareExchange(ref _current, next, seen), seen))
                return;
        }
    }
}
