using BenchmarkDotNet.Attributes;
using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Bench.Beat;

/// <summary>One loudness measurement: read the window at the play position and test the band.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class LoudnessBench
{
    private HeadlessHost _host = null!;
    private Loudness _loudness = null!;
    private AudioPlayer _player = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchSongs.QuietHost();
        _player = new AudioPlayer { clip = BenchSongs.Beats(44100, 30, periodFrames: 20) };
        _host.Add("Song", _player);
        // A band the song never reaches, so the measurement is timed without the spawn.
        _loudness = new Loudness { audioSource = _player, threshold = 0.5f };
        _host.Add("Spawner", _loudness);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float Measure()
    {
        _player.timeSamples = _step++ * 1323 % (_player.clip!.samples - 1024);
        // A whole update step gathered at once: exactly one measurement at the play position.
        _loudness.Step(_loudness.updateStep, null);
        return _loudness.clipLoudness;
    }
}
