namespace Duskride.ContentGen.Audio;

/// <summary>
/// The motorbike engine loop. Everything in it repeats exactly over the loop: the firing
/// frequency and its orders fit a whole number of cycles, pulses that run past the end wrap to the
/// start, and filters run twice round the buffer so their state at the seam is the steady one.
/// The game plays it at rising pitch with speed, so the loop point must never click.
/// </summary>
public static class EngineLoop
{
    public const double Seconds = 1.5;

    /// <summary>
    /// Firings per second at pitch 1: a four-cylinder at 4800 rpm. The ride plays the loop at a
    /// pitch of 0.5 upwards (2400 rpm, a low burble) and the sound stays believable to about 2.5
    /// (12000 rpm, near the red line).
    /// </summary>
    public const double FiringHz = 160.0;

    public static double[] Render(Rng rng)
    {
        var length = Synth.Samples(Seconds);
        var firings = (int)Math.Round(FiringHz * Seconds);
        var period = (double)length / firings;
        var signal = new double[length];

        AddOrders(signal, firings, rng);
        var firingEnvelope = AddFiringPulses(signal, firings, period, rng);
        AddExhaustNoise(signal, firingEnvelope, rng);

        var tone = new Svf(3200, 0.6);
        Circular(signal, tone.Lowpass);
        var dc = new OnePole(25);
        Circular(signal, dc.Highpass);
        Synth.Normalise(1.0, signal);
        for (var i = 0; i < length; i++)
        {
            signal[i] = Synth.Drive(signal[i] * 0.9, 1.6);
        }

        var mean = signal.Average();
        for (var i = 0; i < length; i++)
        {
            signal[i] -= mean;
        }

        var looped = StartAtZeroCrossing(signal);
        Synth.Normalise(0.8, looped);
        return looped;
    }

    /// <summary>The steady hum: the firing frequency's orders and the half orders of an uneven engine.</summary>
    private static void AddOrders(double[] signal, int firings, Rng rng)
    {
        // (order relative to the firing frequency, level); half orders come from cylinder imbalance.
        (double Order, double Level)[] orders =
        [
            (0.5, 0.35), (1, 1.0), (1.5, 0.25), (2, 0.55), (3, 0.35), (4, 0.22), (5, 0.12), (6, 0.08), (8, 0.04),
        ];
        foreach (var (order, level) in orders)
        {
            var cycles = order * firings;
            var phase = rng.NextDouble();
            for (var i = 0; i < signal.Length; i++)
            {
                signal[i] += 0.22 * level * Synth.Sine(phase + (cycles * i / signal.Length));
            }
        }
    }

    /// <summary>
    /// One decaying exhaust pulse per firing, each a little early or late and a little stronger or
    /// weaker, which is what makes an engine sound rough rather than like an organ.
    /// </summary>
    private static double[] AddFiringPulses(double[] signal, int firings, double period, Rng rng)
    {
        var length = signal.Length;
        var envelope = new double[length];
        double[] cylinderLevel = [1.0, 0.82, 0.93, 0.76];
        var pulseLength = (int)(period * 3);
        for (var c = 0; c < firings; c++)
        {
            var start = (c * period) + (rng.Bipolar() * period * 0.03);
            var level = cylinderLevel[c % 4] * (1.0 + (rng.Bipolar() * 0.12));
            var resonance = 290.0 * (1.0 + (rng.Bipolar() * 0.03));
            var first = (int)Math.Ceiling(start);
            for (var j = 0; j < pulseLength; j++)
            {
                var t = (first + j - start) / Synth.SampleRate;
                var index = ((first + j) % length + length) % length;
                var body = Math.Exp(-t / 0.0045) * Synth.Sine(resonance * t);
                var bang = Math.Exp(-t / 0.0012) * (1 - Math.Exp(-t / 0.0002));
                signal[index] += level * ((0.55 * body) + (0.8 * bang));
                envelope[index] += level * Math.Exp(-t / 0.003);
            }
        }

        return envelope;
    }

    /// <summary>Breathy exhaust and intake noise, pulsed with the firings.</summary>
    private static void AddExhaustNoise(double[] signal, double[] firingEnvelope, Rng rng)
    {
        var length = signal.Length;
        var noise = new double[length];
        for (var i = 0; i < length; i++)
        {
            noise[i] = rng.Bipolar();
        }

        var band = new Svf(1100, 0.8);
        Circular(noise, band.Bandpass);
        for (var i = 0; i < length; i++)
        {
            signal[i] += noise[i] * (0.04 + (0.25 * firingEnvelope[i]));
        }
    }

    /// <summary>Filters a loop as if it had been playing forever, so the seam stays continuous.</summary>
    private static void Circular(double[] buffer, Func<double, double> filter)
    {
        foreach (var x in buffer)
        {
            filter(x);
        }

        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = filter(buffer[i]);
        }
    }

    /// <summary>Rotates the loop to begin at its quietest rising zero crossing.</summary>
    private static double[] StartAtZeroCrossing(double[] signal)
    {
        var length = signal.Length;
        var best = 0;
        var bestScore = double.MaxValue;
        for (var i = 0; i < length; i++)
        {
            var previous = signal[(i + length - 1) % length];
            if (previous < 0 && signal[i] >= 0)
            {
                var score = Math.Abs(signal[i]) + Math.Abs(previous);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
        }

        var rotated = new double[length];
        for (var j = 0; j < length; j++)
        {
            rotated[j] = signal[(best + j) % length];
        }

        return rotated;
    }
}
