/*
 * Times the decoder on a 180-second song that setup creates, or finds already encoded, before
 * measuring; each format gets its own setup, so neither benchmark pays for synthesis or encoding.
 */
using BenchmarkDotNet.Attributes;
using Duskride.Platform.AudioImport;

namespace Duskride.Audio.Bench;

/// <summary>The import of the 3-minute song per format, chunked and single-threaded, with allocations.</summary>
[MemoryDiagnoser]
public class DecodeBenchmarks
{
    private string _path = "";

    [Params("wav", "flac", "ogg", "opus", "mp3")]
    public string Format { get; set; } = "wav";

    [GlobalSetup]
    public void Setup() => _path = TestSong.Create(180).PathOf(Format);

    [Benchmark(Baseline = true)]
    public int Import() => AudioDecoder.Decode(_path).Audio!.FrameCount;

    [Benchmark]
    public int ImportSingleThreaded() => AudioDecoder.Decode(_path, DecodeSettings.SingleThreaded, CancellationToken.None).Audio!.FrameCount;
}
