using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>A stereo 44.1 kHz click track at a known tempo: a 20 ms decaying 1 kHz click on every beat.</summary>
internal static class ClickTrack
{
    public const int Rate = 44100;

    public static float[] Samples(double bpm, int seconds)
    {
        var frames = Rate * seconds;
        var data = new float[frames * 2];
        var period = 60.0 / bpm;
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / Rate;
            var since = t % period;
            var v = since < 0.02 ? (float)(0.8 * Math.Sin(2 * Math.PI * 1000 * t) * Math.Exp(-since * 200)) : 0f;
            data[2 * i] = v;
            data[2 * i + 1] = v;
        }
        return data;
    }

    public static AudioClip Clip(double bpm, int seconds) => new($"click{bpm}", Samples(bpm, seconds), 2, Rate);

    /// <summary>The same track as a 16-bit PCM WAV file, as a player would pick it.</summary>
    public static void WriteWav(string path, double bpm, int seconds) => TestWav.Write(path, 2, Rate, Samples(bpm, seconds));
}
