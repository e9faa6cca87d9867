using BenchmarkDotNet.Attributes;
using Duskride.Runtime;

namespace Duskride.Bench.Runtime;

/// <summary>
/// One whole frame (every phase, one physics step) of a steady scene: 1,000 objects in 10 groups, each with a
/// component that overrides every callback, 200 of them with a moving trigger volume that keeps meeting others.
/// Besides BenchmarkDotNet's own allocation count, it prints the largest Engine.LastFrameAllocatedBytes it saw.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class RuntimeFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private long _largestFrameAllocation;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 3, frameTime: Clock.PhysicsStep, componentAssemblies: typeof(BusyComponent).Assembly);
        var random = new SharedRandom(11);
        var moving = 0;
        for (var g = 0; g < 10; g++)
        {
            var group = _host.Add($"Group{g}", new BusyComponent());
            group.LocalPosition = new Vec3(0, 0, g * 10);
            for (var i = 0; i < 99; i++)
            {
                var busy = new BusyComponent();
                var obj = moving < 200 && i % 5 == 0
                    ? _host.Add($"Mover{i}", group, busy, new Body { velocity = new Vec3(random.Range(-8f, 8f), 0, 0) },
                        new TriggerVolume { shape = i % 10 == 0 ? TriggerShape.Sphere : TriggerShape.Box })
                    : _host.Add($"Still{i}", group, busy);
                obj.LocalPosition = new Vec3(random.Range(-20f, 20f), 0, random.Range(-4f, 4f));
                if (obj.GetComponent<Body>() is not null)
                    moving++;
            }
        }
        // Past the first frames: starts done, lists and contact sets at their steady size.
        _host.Step(600);
    }

    [Benchmark]
    public void Frame()
    {
        _host.Engine.Frame(Clock.PhysicsStep);
        var allocated = _host.Engine.LastFrameAllocatedBytes;
        if (allocated > _largestFrameAllocation)
            _largestFrameAllocation = allocated;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Engine.LastFrameAllocatedBytes: last {_host.Engine.LastFrameAllocatedBytes}, largest over the run {_largestFrameAllocation}; " +
            $"objects {_host.World.AllObjects.Count}, components {_host.World.Components.Count}, volumes {_host.Engine.Physics.VolumeCount}");
        _host.Dispose();
    }
}
