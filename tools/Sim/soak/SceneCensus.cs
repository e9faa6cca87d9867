using System.Runtime.CompilerServices;
using Duskride.Runtime;

namespace Duskride.Sim.Soak;

/// <summary>
/// Counts the scene objects still reachable anywhere in the process, destroyed or not: every object the world makes is
/// held weakly, so after a full collection only those something still points at are left.
/// </summary>
public sealed class SceneCensus
{
    private readonly ConditionalWeakTable<SceneObject, object?> _made = [];

    public SceneCensus(World world) => world.ObjectMade += obj => _made.AddOrUpdate(obj, null);

    /// <summary>Collects fully, then counts what survived.</summary>
    public int Reachable()
    {
        FullCollection();
        var count = 0;
        foreach (var _ in _made)
            count++;
        return count;
    }

    /// <summary>Managed heap bytes after a full, compacting collection.</summary>
    public static long HeapAfterFullCollection()
    {
        FullCollection();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void FullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
