using BenchmarkDotNet.Attributes;
using Duskride.Game.Ride;
using Duskride.Runtime;

namespace Duskride.Bench.Ride;

/// <summary>
/// Building a real ride scene from the repository's content, as a scene load does at the end of a frame: read and
/// check the file and its templates, build all eight stage sets with their scenery, and replace the previous copy.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RideSceneBuildBench
{
    private HeadlessHost _host = null!;

    [Params("RideSun", "RideMoon")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(RepositoryRoot.Content(), componentAssemblies: typeof(StageMove).Assembly);
        Build();
        if (_host.Engine.Scenes.activeSceneName != Scene)
            throw new InvalidOperationException($"{Scene} did not build: {string.Join("; ", _host.Diagnostics)}");
        Console.WriteLine($"// {Scene}: {_host.World.AllObjects.Count} objects");
    }

    [Benchmark]
    public void Build()
    {
        _host.Engine.Scenes.LoadScene(Scene);
        _host.Engine.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
