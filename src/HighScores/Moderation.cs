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

    private readonly IScoreStore _store;
    private readonly TopListCache _cache;
    private readonly StoreHealth _health;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _applying = new(1, 1);
    private long _lastSeq;
    private Task? _polling;

    public Moderation(IScoreStore store, TopListCache cache, StoreHealth health)
    {
        _store = store;
        _cache = cache;
        _health = health;
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        // Changes made before this start are already in the lists the cache loaded.
        var earlier = await _store.ModerationSinceAsync(0, cancellationToken).ConfigureAwait(false);
        _lastSeq = earlier.Count == 0 ? 0 : earlier[^1].Seq;
        _polling = PollAsync();
    }

    /// <summary>Hides or restores an entry and applies it to this server's lists at once; null when there is no such id.</summary>
    public async Task<AdminEntry?> SetHiddenAsync(long id, bool hidden, CancellationToken cancellationToken)
    {
        var changed = await _health.Watch(_store.SetHiddenAsync(id, hidden, cancellationToken)).ConfigureAwait(false);
        if (changed is not null)
            await CatchUpAsync(cancellationToken).ConfigureAwait(false);
        return changed;
    }

    public Task<IReadOnlyList<AdminEntry>> RecentAsync(int limit, CancellationToken cancellationToken) =>
        _health.Watch(_store.RecentAsync(limit, cancellationToken));

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_polling is not null)
            await _polling.ConfigureAwait(false);
        _stop.Dispose();
        _applying.Dispose();
    }

    private async Task PollAsync()
    {
        using var timer = new PeriodicTimer(PollInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                try
                {
                    await CatchUpAsync(_stop.Token).ConfigureAwait(false);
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
        await _applying.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            foreach (var change in await _health.Watch(_store.ModerationSinceAsync(_lastSeq, cancellationToken)).ConfigureAwait(false))
            {
                if (change.Entry.Hidden)
                    await _health.Watch(_cache.HideAsync(change.Entry, cancellationToken)).ConfigureAwait(false);
                else
                    _cache.Restore(change.Entry);
                _lastSeq = change.Seq;
            }
        }
        finally
        {
            _applying.Release();
        }
    }
}
