using BenchmarkDotNet.Attributes;
using Duskride.Runtime;

namespace Duskride.Bench.Scenes;

/// <summary>
/// Building the title and end scenes from the repository's content, as a scene load does at the end of a frame:
/// read and check the file, build and fill the objects, replace the scene before and create the new one. The
/// first load of a run also reads the templates (<see cref="FirstLoad"/>); later loads find them read.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MenuSceneBuildBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("Title", "EndSun", "EndMoon", "BeatEnd")]
    public string Scene { get; set; } = "";

    [IterationSetup(Target = nameof(FirstLoad))]
    public void FreshEngine()
    {
        _host?.Dispose();
        _host = NewHost();
    }

    [GlobalSetup(Target = nameof(Reload))]
    public void Setup()
    {
        _host = NewHost();
        Reload();
        if (_host.Engine.Scenes.activeSceneName != Scene)
            throw new InvalidOperationException($"{Scene} did not build: {string.Join("; ", _host.Diagnostics)}");
    }

    [Benchmark]
    [InvocationCount(1)]
    public void FirstLoad() => Reload();

    [Benchmark]
    public void Reload()
    {
        _host.Engine.Scenes.LoadScene(Scene);
        _host.Engine.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(RepositoryRoot.Content(), componentAssemblies: ComponentTypes.GameAssemblies());
        host.Engine.ReadBuildSettings();
        return host;
    }
}
