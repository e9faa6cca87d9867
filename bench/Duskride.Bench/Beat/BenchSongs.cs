using Duskride.Runtime;

namespace Duskride.Bench.Beat;

/// <summary>Songs made in code for the beat-mode benchmarks.</summary>
public static class BenchSongs
{
    /// <summary>A headless host that keeps no log lines, so a long run measures the game and not the capture list.</summary>
    public static HeadlessHost QuietHost(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        host.Engine.Log.Captured = null;
        host.Engine.Log.CapturedDiagnostics = null;
        return host;
    }

    /// <summary>A mono click track over soft noise: a burst every <paramref name="periodFrames"/> windows of 1024 samples.</summary>
    public static AudioClip Beats(int rate, int seconds, int periodFrames)
    {
        var random = new Random(7);
        var samples = new float[rate * seconds];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (float)(random.NextDouble() - 0.5) * 0.02f;
        for (var start = 0; start < samples.Length; start += periodFrames * 1024)
        {
            for (var j = 0; j < 300 && start + j < samples.Length; j++)
                samples[start + j] += 0.7f * MathF.Sin(j * 0.3f);
        }
        return new AudioClip("beats", samples, 1, rate);
    }

    /// <summary>A 16-bit PCM stereo WAV file of a sine tone.</summary>
    public static void WriteWav(string path, int rate, int seconds)
    {
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        var frames = rate * seconds;
        var dataBytes = frames * 4;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(rate);
        w.Write(rate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (var i = 0; i < frames; i++)
        {
            var v = (short)(MathF.Sin(i * 0.0627f) * 12000);
            w.Write(v);
            w.Write(v);
        }
    }
}
