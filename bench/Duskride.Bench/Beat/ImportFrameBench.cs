using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Duskride.Platform.AudioImport;
using Duskride.Runtime;

namespace Duskride.Bench.Beat;

/// <summary>
/// A whole import of a 3-minute stereo song through the importer component while the scene keeps running frames.
/// The figure that matters is the longest frame meanwhile, printed at the end: the frame thread only polls the
/// worker and takes the finished clip over, so no frame should carry the decoding.
/// </summary>
[MedianColumn]
public class ImportFrameBench
{
    private readonly List<double> _longestFrames = [];
    private string _song = "";
    private HeadlessHost _host = null!;
    private AudioFileImporter _importer = null!;
    private AudioPlayer _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        _song = Path.Combine(Path.GetTempPath(), "duskride-bench-3min.wav");
        if (!File.Exists(_song))
            BenchSongs.WriteWav(_song, 44100, 180);
        _host = BenchSongs.QuietHost();
        _importer = new AudioFileImporter();
        _player = new AudioPlayer();
        _host.Add("Importer", _importer);
        _host.Add("Song", _player);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        if (_longestFrames.Count > 1)
            Console.WriteLine($"// the first import's longest frame (code not yet compiled): {_longestFrames[0]:F3} ms");
        _longestFrames.Sort();
        if (_longestFrames.Count > 0)
            Console.WriteLine($"// longest frame during an import: median {_longestFrames[_longestFrames.Count / 2]:F3} ms, worst {_longestFrames[^1]:F3} ms over {_longestFrames.Count} imports; worst five {string.Join(", ", _longestFrames.TakeLast(5).Select(f => f.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)))}; gen2 collections {GC.CollectionCount(2)}");
    }

    [Benchmark]
    public int ImportWhileFramesRun()
    {
        var longest = 0.0;
        var clock = new Stopwatch();
        clock.Start();
        _importer.Import(_song);
        longest = Math.Max(longest, clock.Elapsed.TotalMilliseconds);
        var frames = 0;
        while (!_importer.isDone)
        {
            Thread.Sleep(1);
            clock.Restart();
            _host.Step();
            if (_importer.isDone)
                _player.clip = _importer.clip;
            longest = Math.Max(longest, clock.Elapsed.TotalMilliseconds);
            frames++;
            if (_importer.error is { } error)
                throw new InvalidOperationException(error);
        }
        _longestFrames.Add(longest);
        return frames;
    }
}
