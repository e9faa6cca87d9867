using Duskride.HighScores.Storage;
using Microsoft.Extensions.Logging;

namespace Duskride.HighScores;

/// <summary>
/// Holds the current <see cref="TopList"/>. This server's own commits are ranked in by the writer
/// at once, so a reader never waits for the store. When other servers may write to the same store,
/// the list is also re-read from it at most once a second, in the background.
/// </summary>
internal sealed class TopListCache
{
    private static readonly TimeSpan SharedRefreshInterval = TimeSpan.FromSeconds(1);

    private readonly IScoreStore store;
    private readonly TimeProvider time;
    private readonly ILogger logger;
    private TopList current;
    private long nextRefreshAt;
    private int refreshing;

    private TopListCache(IScoreStore store, TimeProvider time, ILogger logger, TopList first)
    {
        this.store = store;
        this.time = time;
        this.logger = logger;
        current = first;
        nextRefreshAt = time.GetTimestamp() + ToTicks(SharedRefreshInterval);
    }

    public TopList Current
    {
        get
        {
            if (store.IsShared && time.GetTimestamp() >= Volatile.Read(ref nextRefreshAt)
                && Interlocked.Exchange(ref refreshing, 1) == 0)
                _ = RefreshAsync();
            return Volatile.Read(ref current);
        }
    }

    public static async Task<TopListCache> LoadAsync(IScoreStore store, TimeProvider time, ILogger logger, CancellationToken cancellationToken)
    {
        var entries = await store.TopAsync(TopList.Capacity, cancellationToken).ConfigureAwait(false);
        return new TopListCache(store, time, logger, new TopList(entries));
    }

    /// <summary>Ranks in entries that have just been committed.</summary>
    public void Add(IReadOnlyList<ScoreEntry> committed)
    {
        while (true)
        {
            var seen = Volatile.Read(ref current);
            var next = seen.With(committed);
            if (ReferenceEquals(next, seen) || ReferenceEquals(Interlocked.CompareExchange(ref current, next, seen), seen))
                return;
        }
    }

    private async Task RefreshAsync()
    {
        try
        {
            var fresh = await store.TopAsync(TopList.Capacity, CancellationToken.None).ConfigureAwait(false);

            // Union with what is current now, so a commit ranked in while the query ran is kept.
            while (true)
            {
                var seen = Volatile.Read(ref current);
                var next = new TopList(fresh.Concat(seen.Take(TopList.Capacity)));
                if (ReferenceEquals(Interlocked.CompareExchange(ref current, next, seen), seen))
                    break;
            }
        }
        catch (Exception e)
        {
            // Nobody awaits this refresh, so nothing may escape it; the cached list stays as it is.
            logger.LogWarning("Keeping the cached list: {Reason}", e.Message);
        }
        finally
        {
            Volatile.Write(ref nextRefreshAt, time.GetTimestamp() + ToTicks(SharedRefreshInterval));
            Volatile.Write(ref refreshing, 0);
        }
    }

    private long ToTicks(TimeSpan span) => (long)(span.TotalSeconds * time.TimestampFrequency);
}
