using Duskride.HighScores.Storage;

namespace Duskride.HighScores;

/// <summary>
/// Hiding and restoring entries. A change is stored with a number; every server on the store (this one,
/// others on the same PostgreSQL, and this one again after the admin command edited its file) reads the
/// new numbers four times a second and takes the entry off or puts it back on its cached boards.
/// </summary>
internal sealed class Moderation : IAsyncDisposable
{
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(250);

    private readonly IScoreStore store;
    private readonly TopListCache cache;
    private readonly StoreHealth health;
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim applying = new(1, 1);
    private long lastSeq;
    private Task? polling;

    public Moderation(IScoreStore store, TopListCache cache, StoreHealth health)
    {
        this.store = store;
        this.cache = cache;
        this.health = health;
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        // Changes made before this start are already in the lists the cache loaded.
        var earlier = await store.ModerationSinceAsync(0, cancellationToken).ConfigureAwait(false);
        lastSeq = earlier.Count == 0 ? 0 : earlier[^1].Seq;
        polling = PollAsync();
    }

    /// <summary>Hides or restores an entry and applies it to this server's lists at once; null when there is no such id.</summary>
    public async Task<AdminEntry?> SetHiddenAsync(long id, bool hidden, CancellationToken cancellationToken)
    {
        var changed = await health.Watch(store.SetHiddenAsync(id, hidden, cancellationToken)).ConfigureAwait(false);
        if (changed is not null)
            await CatchUpAsync(cancellationToken).ConfigureAwait(false);
        return changed;
    }

    public Task<IReadOnlyList<AdminEntry>> RecentAsync(int limit, CancellationToken cancellationToken) =>
        health.Watch(store.RecentAsync(limit, cancellationToken));

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync().ConfigureAwait(false);
        if (polling is not null)
            await polling.ConfigureAwait(false);
        stop.Dispose();
        applying.Dispose();
    }

    private async Task PollAsync()
    {
        using var timer = new PeriodicTimer(PollInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token).ConfigureAwait(false))
            {
                try
                {
                    await CatchUpAsync(stop.Token).ConfigureAwait(false);
                }
                catch (HighScoreStorageException)
                {
                    // Counted by the store's health; the next tick tries again.
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The server is stopping.
        }
    }

    /// <summary>Applies every change after the last one applied, in order, one caller at a time.</summary>
    private async Task CatchUpAsync(CancellationToken cancellationToken)
    {
        await applying.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            foreach (var change in await health.Watch(store.ModerationSinceAsync(lastSeq, cancellationToken)).ConfigureAwait(false))
            {
                if (change.Entry.Hidden)
                    await health.Watch(cache.HideAsync(change.Entry, cancellationToken)).ConfigureAwait(false);
                else
                    cache.Restore(change.Entry);
                lastSeq = change.Seq;
            }
        }
        finally
        {
            applying.Release();
        }
    }
}
