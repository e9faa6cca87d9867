using BenchmarkDotNet.Attributes;
using Duskride.Game.Ride;
using Duskride.Runtime;

namespace Duskride.Bench.Ride;

/// <summary>
/// One frame of the fixture ride scene (tests/Game.Tests/ride/fixtures) with 60 live traffic cars and their
/// trigger volumes: stage scroll, steering, hit checks, spawner, score counter, camera swap, HUD layout and physics.
/// The cars drive at the idle crawl's speed, so they keep their places on the road for as long as the run lasts.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RideFrameBench
{
    private const int CarCount = 60;
    private const string Scene = "RideFixture";

    private HeadlessHost _host = null!;
    private SceneObject _traffic = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1, componentAssemblies: typeof(StageMove).Assembly);
        var root = FixtureRoot();
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
            _host.WriteContent(Path.GetRelativePath(root, file).Replace('\\', '/'), File.ReadAllText(file));
        _host.LoadSceneText(File.ReadAllText(Path.Combine(root, "scenes", Scene + ".json")), Scene);

        _host.World.FindFirst<CountdownStart>()!.CountDown();
        _host.Engine.Time.TimeScale = 1f;
        _host.World.FindFirst<SpawnEnemy>(includeInactive: true)!.beginGame = false;
        _traffic = _host.FindObject("Traffic")!;

        var template = _host.Engine.Content.LoadTemplate("templates/TrafficCar.json");
        var idleCrawl = 0.7f * _host.World.FindFirst<StageMove>()!.speedMin;
        for (var i = 0; i < CarCount; i++)
        {
            var car = _host.World.Spawn(template, new Vec3(-3f + 2f * (i % 4), 0f, 8f + 4f * (i / 4)), Rotation.Identity);
            car.GetComponent<EnemyMove>()!.speedEnemy = idleCrawl;
        }
        _host.Step(600);

        var live = _host.World.FindAllWithTag("Enemy");
        if (live.Count != CarCount || live.Any(c => c.Parent != _traffic))
            throw new InvalidOperationException($"The bench ride should hold {CarCount} cars under the traffic parent, it holds {live.Count}.");
        Console.WriteLine($"// Ride frame after warm-up: {_host.Engine.LastFrameAllocatedBytes} bytes allocated (engine count), {_host.Engine.Physics.VolumeCount} trigger volumes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Ride after {_frames} benchmarked frames: {_host.World.FindAllWithTag("Enemy").Count} cars live, score {_host.World.FindFirst<CollideDestroy>()!.playerScore}");
        _host.Dispose();
    }

    [Benchmark]
    public void RideFrame()
    {
        _host.Step();
        if (++_frames % 3000 == 0)
            Recentre();
    }

    // The traffic parent runs along -z for ever; moving it back (and its cars forward by as much) keeps the
    // floats small over millions of frames without changing a single world position.
    private void Recentre()
    {
        var shift = -_traffic.Position.z;
        _traffic.Position += new Vec3(0f, 0f, shift);
        var cars = _traffic.Children;
        for (var i = 0; i < cars.Count; i++)
            cars[i].LocalPosition -= new Vec3(0f, 0f, shift);
    }

    private static string FixtureRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Game.Tests", "ride", "fixtures");
            if (File.Exists(Path.Combine(candidate, "build.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException("Run the benchmark from inside the repository: the ride fixture (tests/Game.Tests/ride/fixtures) was not found.");
    }
}
