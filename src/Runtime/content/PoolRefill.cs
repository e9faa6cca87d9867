namespace Duskride.Runtime;

/// <summary>
/// Builds template copies for the pools on a worker thread, so a spawn past the copies a scene built as it loaded
/// still takes a ready one. A copy built here is the one a spawn would have built: the builder reads only the
/// template and values kept from it, and hands out no ids (those come when the copy joins the world, on the frame).
/// When a worker has nothing ready in time the spawn builds its own, as before.
/// </summary>
internal sealed class PoolRefill : IThreadPoolWorkItem
{
    private readonly ContentBuilder _builder;
    private readonly World _world;
    private int _queued;

    public PoolRefill(ContentBuilder builder, World world)
    {
        _builder = builder;
        _world = world;
    }

    /// <summary>Whether a worker is at it or about to be (tests wait for it to finish).</summary>
    public bool Busy => Volatile.Read(ref _queued) != 0;

    /// <summary>Called on the frame when a stock runs low; queues one work item at most, which makes nothing.</summary>
    public void Ask()
    {
        if (Interlocked.Exchange(ref _queued, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public void Execute()
    {
        do
        {
            while (_world.Pools.NextWanted() is { } stock)
            {
                try
                {
                    var copy = _builder.BuildCopy(_world, stock.Template);
                    copy.PrepareAhead();
                    _world.Pools.Put(stock, copy);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Nowhere to report it here: the spawn builds the copy itself and reports what went wrong.
                    _world.Pools.GiveUp(stock);
                }
            }
            Volatile.Write(ref _queued, 0);
            // A stock asked for while this one was finishing found it still queued; take it on now.
        } while (_world.Pools.AnyWanted() && Interlocked.Exchange(ref _queued, 1) == 0);
    }
}
