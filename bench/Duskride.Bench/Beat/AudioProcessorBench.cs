/*
 * Measures one analysis call at a time, with the play position moved by hand instead of by
 * playback. Setup runs the same method 600 times, about 14 s of song, before timing, and a
 * listener counts the beats so that cleanup can show whether detection worked.
 */
using BenchmarkDotNet.Attributes;
using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Bench.Beat;

/// <summary>The beat detector's per-frame analysis on a song whose tempo it has already found.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class AudioProcessorBench
{
    private HeadlessHost _host = null!;
    private AudioProcessor _processor = null!;
    private AudioPlayer _source = null!;
    private int _frame;
    private int _beats;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchSongs.QuietHost(1024f / 44100f);
        _source = new AudioPlayer { clip = BenchSongs.Beats(44100, 30, periodFrames: 20) };
        _host.Add("Analysed", _source);
        _processor = new AudioProcessor { audioSource = _source };
        _host.Add("Detector", _processor);
        _processor.onBeat.AddListener(() => _beats++);
        _host.Step();
        for (var i = 0; i < 600; i++)
            Analyse();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {_beats} beats heard by the benchmark's listener");
        _host.Dispose();
    }

    [Benchmark]
    public void Analyse()
    {
        // Advances one 1024-sample window per call and wraps early enough to leave a full window
        // before the clip's end.
        _source.timeSamples = _frame++ * 1024 % (_source.clip!.samples - 1024);
        _processor.Analyse();
    }
}
