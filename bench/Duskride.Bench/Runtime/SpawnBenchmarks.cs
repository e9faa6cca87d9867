using BenchmarkDotNet.Attributes;
using Duskride.Runtime;

namespace Duskride.Bench.Runtime;

/// <summary>
/// One spawn built at the spawn (no copy built ahead is left) and its destroy at the frame's end, for the notes,
/// bursts and cars of the real content: the bytes a spawn costs once a scene's copies built ahead are used up.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SpawnBenchmarks
{
    private HeadlessHost _host = null!;
    private Template _template = null!;

    [Params("templates/beat/NoteGold.json", "templates/beat/BurstGold.json", "templates/ride/traffic/SedanNight.json")]
    public string Template { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(RepositoryRoot.Content(), componentAssemblies: ComponentTypes.GameAssemblies());
        _host.Engine.ReadBuildSettings();
        _template = _host.Engine.Content.LoadTemplate(Template);
    }

    [Benchmark]
    public void SpawnBuiltNow()
    {
        var copy = _host.World.Spawn(_template, Vec3.Zero, Rotation.Identity);
        _host.World.Destroy(copy);
        _host.Engine.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
