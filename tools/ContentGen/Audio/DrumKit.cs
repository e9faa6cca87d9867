namespace Duskride.ContentGen.Audio;

/// <summary>The demo song's drum sounds, each rendered once and stamped onto the beat grid.</summary>
public static class DrumKit
{
    /// <summary>A punchy kick: a sine falling from about 150 Hz to 45 Hz with a click on top.</summary>
    public static double[] Kick(Rng rng)
    {
        var buffer = new double[Synth.Samples(0.45)];
        var click = new Svf(3500, 0.8);
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            phase += (45 + (110 * Math.Exp(-t / 0.028))) / Synth.SampleRate;
            var body = Math.Sin(2 * Math.PI * phase) * Synth.Hit(t, 0.001, 0.22);
            var snap = click.Bandpass(rng.Bipolar()) * Synth.Hit(t, 0.0003, 0.003);
            buffer[i] = Synth.Drive(body + (0.6 * snap), 1.8);
        }

        Synth.FadeEnds(buffer, 0, 0.02);
        return buffer;
    }

    /// <summary>A clap: three quick bursts of band-passed noise and a short tail.</summary>
    public static double[] Clap(Rng rng)
    {
        var buffer = new double[Synth.Samples(0.35)];
        var band = new Svf(1250, 1.1);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var envelope = 0.0;
            for (var b = 0; b < 3; b++)
            {
                envelope += Synth.Hit(t - (b * 0.011), 0.0005, 0.004);
            }

            envelope += 0.7 * Synth.Hit(t - 0.03, 0.002, 0.09);
            buffer[i] = band.Bandpass(rng.Bipolar()) * envelope * 2.2;
        }

        Synth.FadeEnds(buffer, 0, 0.02);
        return buffer;
    }

    /// <summary>Hi-hat from six detuned square waves, as the classic drum machines did it.</summary>
    public static double[] Hat(double decay)
    {
        double[] ratios = [2, 3, 4.16, 5.43, 6.79, 8.21];
        var buffer = new double[Synth.Samples((decay * 5) + 0.01)];
        var highpass = new Svf(7500, 0.9);
        var phases = new double[ratios.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var metal = 0.0;
            for (var r = 0; r < ratios.Length; r++)
            {
                var increment = 205.3 * ratios[r] / Synth.SampleRate;
                phases[r] = Synth.Wrap(phases[r] + increment);
                metal += Synth.Square(phases[r], increment);
            }

            buffer[i] = highpass.Highpass(metal / 3) * Synth.Hit(t, 0.0005, decay);
        }

        Synth.FadeEnds(buffer, 0, 0.005);
        return buffer;
    }

    /// <summary>A snare for the rolls into each drop: a short tone and a bright rattle.</summary>
    public static double[] Snare(Rng rng)
    {
        var buffer = new double[Synth.Samples(0.3)];
        var rattle = new Svf(2500, 0.6);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var tone = Math.Sin(2 * Math.PI * 185 * t) * Synth.Hit(t, 0.001, 0.06);
            var noise = rattle.Highpass(rng.Bipolar()) * Synth.Hit(t, 0.001, 0.09);
            buffer[i] = (0.8 * tone) + noise;
        }

        Synth.FadeEnds(buffer, 0, 0.02);
        return buffer;
    }

    /// <summary>A crash cymbal to mark the start of a section.</summary>
    public static double[] Cymbal(Rng rng)
    {
        var buffer = new double[Synth.Samples(2.5)];
        var highpass = new Svf(5200, 0.7);
        var shimmer = Hat(0.9);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var wash = highpass.Highpass(rng.Bipolar()) * Synth.Hit(t, 0.002, 0.7);
            buffer[i] = wash + (i < shimmer.Length ? 0.5 * shimmer[i] : 0);
        }

        Synth.FadeEnds(buffer, 0, 0.2);
        return buffer;
    }

    /// <summary>A deep falling boom under the first beat of a drop.</summary>
    public static double[] Impact()
    {
        var buffer = new double[Synth.Samples(2.0)];
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            phase += (32 + (40 * Math.Exp(-t / 0.25))) / Synth.SampleRate;
            buffer[i] = Math.Sin(2 * Math.PI * phase) * Synth.Hit(t, 0.003, 0.6);
        }

        Synth.FadeEnds(buffer, 0, 0.2);
        return buffer;
    }

    /// <summary>Adds a rendered hit into a bus.</summary>
    public static void Stamp(Stereo bus, double[] sound, double seconds, double gain, double pan)
    {
        var first = Synth.Samples(seconds);
        for (var i = 0; i < sound.Length; i++)
        {
            bus.Add(first + i, sound[i] * gain, pan);
        }
    }
}
