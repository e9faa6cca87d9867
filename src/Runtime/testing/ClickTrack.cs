namespace Duskride.Runtime;

/// <summary>
/// A stereo click track (44.1 kHz unless asked otherwise) at a known tempo: a 20 ms decaying 1 kHz click on every beat. Tests and the
/// tempo sweep feed it to the beat detector, whose tempo line must read that tempo.
/// </summary>
public static class ClickTrack
{
    public const int Rate = 44100;

    public static float[] Samples(double bpm, int seconds, int rate = Rate)
    {
        var frames = rate * seconds;
        var data = new float[frames * 2];
        var period = 60.0 / bpm;
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / rate;
            var since = t % period;
            var v = since < 0.02 ? (float)(0.8 * Math.Sin(2 * Math.PI * 1000 * t) * Math.Exp(-since * 200)) : 0f;
            data[2 * i] = v;
            data[2 * i + 1] = v;
        }
        return data;
    }

    public static AudioClip Clip(double bpm, int seconds, int rate = Rate) => new($"click{bpm}", Samples(bpm, seconds, rate), 2, rate);

    /// <summary>The same track as a 16-bit PCM WAV file, as a player would pick it.</summary>
    public static void WriteWav(string path, double bpm, int seconds) => TestWav.Write(path, 2, Rate, Samples(bpm, seconds));
}
