using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// --bench-frames: draws the frames uncapped after 60 warm-up frames and prints the frame times; with --bench-bare it
/// alternates blocks of frames with a bare Raylib loop drawing the same meshes, and prints the ratio.
/// </summary>
public sealed class FrameBenchmark
{
    private const int WarmUpFrames = 60;
    private const int Block = 50;
    private const double Step = 1.0 / 60.0;
    // The allocating frames listed by number, enough to tell a steady pattern from a scene load.
    private const int ListedAllocations = 40;

    private readonly HostSession _s;
    private readonly FrameLoop _loop;
    private readonly DateTime _processStart;

    public FrameBenchmark(HostSession session, FrameLoop loop, DateTime processStart)
    {
        _s = session;
        _loop = loop;
        _processStart = processStart;
    }

    public int Run(int frames, bool withBare)
    {
        var engine = _s.Engine;
        var window = _s.Window;
        var full = new FrameStats();
        var bare = new FrameStats();
        var allocatingFrames = 0;
        var mostAllocated = 0L;
        var firstAllocations = new List<(int Frame, long Bytes)>(ListedAllocations);
        for (var i = 0; i < WarmUpFrames; i++)
            _loop.Frame(Step);
        _s.Report.Write(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {(DateTime.Now - _processStart).TotalMilliseconds:0} ms after start (with 60 warm-up frames)"));
        // Processor time of the whole process (the software rasteriser's threads included) per block: unlike the
        // frame times it hardly moves when other programs crowd the machine, so it shows the work each side does.
        using var process = Process.GetCurrentProcess();
        var layerBefore = _s.Interface.Counts;
        var fullCpu = TimeSpan.Zero;
        var bareCpu = TimeSpan.Zero;
        // Collections and pauses over the measured frames: what a player would feel of the memory the game
        // (its workers included) allocates in play.
        var gcCounts = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var gcPause = GC.GetTotalPauseDuration();
        while (full.Count < frames || (withBare && bare.Count < frames))
        {
            var cpu = ProcessorTime(process);
            for (var i = 0; i < Block && full.Count < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                _loop.Frame(Step);
                full.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (engine.LastFrameAllocatedBytes > 0)
                {
                    allocatingFrames++;
                    mostAllocated = Math.Max(mostAllocated, engine.LastFrameAllocatedBytes);
                    if (firstAllocations.Count < ListedAllocations)
                        firstAllocations.Add((full.Count, engine.LastFrameAllocatedBytes));
                }
            }
            fullCpu += ProcessorTime(process) - cpu;
            cpu = ProcessorTime(process);
            for (var i = 0; withBare && i < Block && bare.Count < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                _s.Scene.DrawBare(window.PixelWidth, window.PixelHeight);
                Raylib.EndDrawing();
                bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            bareCpu += ProcessorTime(process) - cpu;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench scene {engine.Scenes.activeSceneName}  {window.PixelWidth}x{window.PixelHeight}  meshes drawn {_s.Scene.DrawnMeshes}  fog {(engine.Render.fog ? "on" : "off")}  post {(engine.Render.MainCamera?.PostProcessingOn == true ? "on" : "off")}  render scale {engine.Render.renderScale:0.##}  shadows {(Duskride.Game.Settings.ShadowMode.shadowValue ? "on" : "off")}"));
        Console.WriteLine(full.Summary("full"));
        var layer = _s.Interface.Counts;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ui     interface laid on from its layer in {layer.Layered - layerBefore.Layered} of {full.Count} frames (layer drawn {layer.Redrawn - layerBefore.Redrawn} times)"));
        if (withBare)
        {
            Console.WriteLine(bare.Summary("bare"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio  full/bare median {full.Median / bare.Median:0.00}"));
            var fullPerFrame = fullCpu.TotalMilliseconds / Math.Max(1, full.Count);
            var barePerFrame = bareCpu.TotalMilliseconds / Math.Max(1, bare.Count);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cpu    full/bare processor time per frame {fullPerFrame:0.00} / {barePerFrame:0.00} ms  ratio {fullPerFrame / Math.Max(1e-6, barePerFrame):0.00}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc  {allocatingFrames} of {full.Count} frames allocated managed memory (most {mostAllocated} bytes)"));
        if (firstAllocations.Count > 0)
            Console.WriteLine("alloc  at frame:bytes " + string.Join(' ', firstAllocations.Select(a => string.Create(CultureInfo.InvariantCulture, $"{a.Frame}:{a.Bytes}"))));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gc     collections gen0 {GC.CollectionCount(0) - gcCounts.Item1}  gen1 {GC.CollectionCount(1) - gcCounts.Item2}  gen2 {GC.CollectionCount(2) - gcCounts.Item3}  paused {(GC.GetTotalPauseDuration() - gcPause).TotalMilliseconds:0.0} ms"));
        return 0;
    }

    private static TimeSpan ProcessorTime(Process process)
    {
        process.Refresh();
        return process.TotalProcessorTime;
    }
}
