namespace Duskride.ContentGen.Audio;

/// <summary>Shared constants and small pure helpers of the synthesiser.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    public static double Cents(double cents) => Math.Pow(2.0, cents / 1200.0);

    /// <summary>A naive sawtooth aliases badly at lead pitches; PolyBLEP rounds off the jump.</summary>
    public static double Saw(double phase, double increment) => ((2.0 * phase) - 1.0) - PolyBlep(phase, increment);

    public static double Square(double phase, double increment)
    {
        var y = phase < 0.5 ? 1.0 : -1.0;
        y += PolyBlep(phase, increment);
        y -= PolyBlep((phase + 0.5) % 1.0, increment);
        return y;
    }

    public static double Sine(double phase) => Math.Sin(2.0 * Math.PI * phase);

    public static double Wrap(double phase) => phase - Math.Floor(phase);

    /// <summary>Soft saturation that keeps small signals linear.</summary>
    public static double Drive(double x, double amount) => Math.Tanh(x * amount) / Math.Tanh(amount);

    /// <summary>An attack-then-exponential-decay envelope, the shape of most hits and plucks.</summary>
    public static double Hit(double t, double attack, double decay)
    {
        if (t < 0)
        {
            return 0;
        }

        return t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, sustain at 1 and release, for a note held for <paramref name="length"/> seconds.</summary>
    public static double Gate(double t, double length, double attack, double release)
    {
        if (t < 0 || t > length + release)
        {
            return 0;
        }

        var rise = attack <= 0 ? 1.0 : Math.Min(1.0, t / attack);
        var fall = t <= length ? 1.0 : 1.0 - ((t - length) / release);
        return rise * fall;
    }

    /// <summary>Scales the buffers together so the loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalise(double peak, params double[][] channels)
    {
        var max = 0.0;
        foreach (var channel in channels)
        {
            foreach (var s in channel)
            {
                max = Math.Max(max, Math.Abs(s));
            }
        }

        if (max <= 0)
        {
            return;
        }

        var gain = peak / max;
        foreach (var channel in channels)
        {
            for (var i = 0; i < channel.Length; i++)
            {
                channel[i] *= gain;
            }
        }
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    public static void FadeEnds(double[] buffer, double fadeInSeconds, double fadeOutSeconds)
    {
        var fadeIn = Math.Min(buffer.Length, Samples(fadeInSeconds));
        for (var i = 0; i < fadeIn; i++)
        {
            buffer[i] *= (double)i / fadeIn;
        }

        var fadeOut = Math.Min(buffer.Length, Samples(fadeOutSeconds));
        for (var i = 0; i < fadeOut; i++)
        {
            buffer[buffer.Length - 1 - i] *= (double)i / fadeOut;
        }
    }

    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0.0;
    }
}
