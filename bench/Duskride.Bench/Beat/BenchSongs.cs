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
        var samples = new short[rate * seconds * 2];
        for (var i = 0; i < samples.Length / 2; i++)
            samples[2 * i] = samples[2 * i + 1] = (short)(MathF.Sin(i * 0.0627f) * 12000);
        TestWav.Write(path, 2, rate, samples);
    }
}
