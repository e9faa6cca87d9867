/*
 * Times chart making for one song held in memory, so loading and lengthening the demo song stay
 * outside the figures. Setup finds the content folder, repeats the demo samples to fill 300
 * seconds and publishes the clip through PassSongToScene before any chart is made.
 */
using BenchmarkDotNet.Attributes;
using Duskride.Game.Songs;
using Duskride.Runtime;

namespace Duskride.Bench.Beat;

/// <summary>
/// The chart SongPick shows before a ride, for a five-minute song (the demo song played two and a half times): one
/// mode alone, and both modes side by side as the picking scene makes them.
/// </summary>
[MedianColumn]
[SimpleJob(warmupCount: 1, iterationCount: 7)]
public class ChartBench
{
    private string _content = "";
    private AudioClip _song = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = RepoContent();
        var demo = WavClip(Path.Combine(_content, "audio", "demo_song.wav"));
        // Samples of all channels are interleaved, hence frequency times channels times seconds.
        var five = new float[demo.frequency * demo.channels * 300];
        for (var i = 0; i < five.Length; i++)
            five[i] = demo.Data[i % demo.Data.Length];
        _song = new AudioClip("five minutes", five, demo.channels, demo.frequency);
        PassSongToScene.passSong = _song;
        SongHash.Of(_song);
    }

    [Benchmark]
    public SongChart Loudness() => ChartMaker.Make(_content, "BeatLoudness", _song);

    [Benchmark]
    public SongChart Beats() => ChartMaker.Make(_content, "BeatDetect", _song);

    /// <summary>
    /// Blocks until both charts are finished, so the figure follows the slower one; the array holds
    /// loudness first, then beats.
    /// </summary>
    [Benchmark]
    public SongChart[] BothSideBySide() => Task.WhenAll(
        Task.Run(() => ChartMaker.Make(_content, "BeatLoudness", _song)),
        Task.Run(() => ChartMaker.Make(_content, "BeatDetect", _song))).GetAwaiter().GetResult();

    /// <summary>
    /// The host's root is the folder two levels above the file, because the clip is loaded by its
    /// path relative to that, under audio/.
    /// </summary>
    private static AudioClip WavClip(string path)
    {
        using var host = new HeadlessHost(Path.GetDirectoryName(Path.GetDirectoryName(path)));
        return host.Engine.Content.LoadClip("audio/" + Path.GetFileName(path));
    }

    /// <summary>
    /// Climbs from the program's output folder to the first parent holding the solution file, so it
    /// works from any build folder inside the repository.
    /// </summary>
    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Duskride.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("Duskride.slnx not found above " + AppContext.BaseDirectory);
    }
}
