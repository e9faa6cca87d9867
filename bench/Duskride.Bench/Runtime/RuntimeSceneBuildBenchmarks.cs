using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Duskride.Runtime;

namespace Duskride.Bench.Runtime;

/// <summary>
/// Building a scene of 1,000 objects from its file, as a scene load does at the end of a frame: read and check
/// the JSON, build and fill the objects, replace the previous copy (destroying it) and create the new one.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class RuntimeSceneBuildBenchmarks
{
    private HeadlessHost _host = null!;
    private string _scene = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(componentAssemblies: typeof(BusyComponent).Assembly);
        _host.WriteContent("scenes/Thousand.json", ThousandObjects());
        _scene = Path.Combine(_host.ContentRoot, "scenes", "Thousand.json");
        Build();
        if (_host.World.AllObjects.Count != 1000)
            throw new InvalidOperationException($"the scene built {_host.World.AllObjects.Count} objects: {string.Join("; ", _host.Diagnostics)}");
    }

    [Benchmark]
    public void Build()
    {
        _host.Engine.Scenes.LoadSceneFile(_scene);
        _host.Engine.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>100 blocks of a parent and 9 children: transforms, tags, a renderer with its material, volumes, numbers and references.</summary>
    private static string ThousandObjects()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (var b = 0; b < 100; b++)
        {
            sb.Append(inv, $"{{ \"name\": \"Block{b}\", \"position\": [0, 0, {b * 12}], \"components\": [ {{ \"type\": \"BusyComponent\", \"speed\": {b % 7}.5 }} ], \"children\": [\n");
            for (var c = 0; c < 9; c++)
            {
                sb.Append(inv, $"  {{ \"name\": \"Car{c}\", \"tag\": \"Enemy\", \"position\": [{c - 4}, 0, {c * 1.5}], \"rotation\": [0, {c * 40}, 0], \"scale\": [1, 1, 2],\n");
                sb.Append(inv, $"    \"components\": [ {{ \"type\": \"MeshRenderer\", \"mesh\": \"box\", \"material\": {{ \"color\": \"#c03020\", \"floats\": {{ \"_LineSize\": 1 }} }} }},\n");
                sb.Append(inv, $"                    {{ \"type\": \"TriggerVolume\", \"size\": [1, 1, 2], \"center\": [0, 0.5, 0] }},\n");
                sb.Append(inv, $"                    {{ \"type\": \"BusyComponent\", \"range\": {c + 10}, \"target\": \"@Block{b}/Car{(c + 1) % 9}\" }} ] }}{(c < 8 ? "," : "")}\n");
            }
            sb.Append(b < 99 ? "] },\n" : "] }\n");
        }
        return sb.Append("] }\n").ToString();
    }
}
