/*
 * Renders single notes sample by sample and hands them to the caller's bus. Each method turns its
 * start time into a sample index, makes its own Svf so that filter state does not carry from note
 * to note, then loops: build a raw wave or noise, filter it, scale it by an envelope and pass it
 * to bus.Add. The tuned voices step a phase by frequency over sample rate. Riser instead draws
 * from the caller's Rng, so its place among other draws affects the result.
 */
namespace Duskride.ContentGen.Audio;

/// <summary>The demo song's pitched instruments; each writes one note into a bus.</summary>
public static class SynthVoices
{
    /// <summary>Saw bass with a sine sub and a plucked filter.</summary>
    public static void Bass(Stereo bus, double start, double length, double note, double cutoff, double gain)
    {
        var frequency = Synth.MidiToHz(note);
        var increment = frequency / Synth.SampleRate;
        var filter = new Svf(cutoff, 1.3);
        var release = 0.03;
        var first = Synth.Samples(start);
        // Runs past the held length by the release, because Gate reaches zero only at length +
        // release; stopping at length would cut the note off at full level.
        var count = Synth.Samples(length + release);
        double phase = 0, sub = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Synth.SampleRate;
            phase = Synth.Wrap(phase + increment);
            sub = Synth.Wrap(sub + (increment * 0.5));
            // The cutoff starts at 1.25 times the given value and falls towards 0.35 times with a
            // 60 ms time constant, which gives the pluck.
            filter.Set(cutoff * (0.35 + (0.9 * Math.Exp(-t / 0.06))), 1.3);
            var tone = filter.Lowpass(Synth.Saw(phase, increment)) + (0.8 * Synth.Sine(sub));
            bus.Add(first + i, gain * Synth.Gate(t, length, 0.003, release) * tone, 0);
        }
    }

    /// <summary>A wide pad: four detuned saws per chord note through a slowly breathing filter.</summary>
    public static void Pad(Stereo bus, double start, double length, double note, double cutoff, double gain)
    {
        // Detune and pan are read with the same index, so the arrays must stay equally long. Both
        // sum to zero, which keeps pitch and image centred.
        double[] detune = [-11, -4, 4, 11];
        double[] pans = [-0.7, 0.3, -0.3, 0.7];
        var release = 0.8;
        var first = Synth.Samples(start);
        var count = Synth.Samples(length + release);
        var frequency = Synth.MidiToHz(note);
        for (var v = 0; v < detune.Length; v++)
        {
            var increment = frequency * Synth.Cents(detune[v]) / Synth.SampleRate;
            var filter = new Svf(cutoff, 0.8);
            // Spreads the starting phases by voice and note so the saws do not begin in step. The
            // value may exceed 1, as note 60 gives 4.26, because Wrap runs before its first use.
            var phase = (v * 0.23) + (note * 0.071);
            for (var i = 0; i < count; i++)
            {
                var t = (double)i / Synth.SampleRate;
                phase = Synth.Wrap(phase + increment);
                // Retunes on every 32nd sample, including sample 0, to save work on a slow sweep.
                if ((i & 31) == 0)
                {
                    // Uses start + t, so notes struck at different times follow one 0.3 Hz cycle;
                    // v shifts each saw within it.
                    filter.Set(cutoff * (1 + (0.2 * Math.Sin((2 * Math.PI * 0.3 * (start + t)) + v))), 0.8);
                }

                var tone = filter.Lowpass(Synth.Saw(phase, increment));
                bus.Add(first + i, gain * 0.25 * Synth.Gate(t, length, 0.35, release) * tone, pans[v]);
            }
        }
    }

    /// <summary>The lead: two detuned saws and a square an octave down, with a bright attack.</summary>
    public static void Lead(Stereo bus, double start, double length, double note, double brightness, double gain)
    {
        var frequency = Synth.MidiToHz(note);
        var release = 0.12;
        var first = Synth.Samples(start);
        var count = Synth.Samples(length + release);
        var filter = new Svf(1000, 1.1);
        var incA = frequency * Synth.Cents(-7) / Synth.SampleRate;
        var incB = frequency * Synth.Cents(7) / Synth.SampleRate;
        var incC = frequency * 0.5 / Synth.SampleRate;
        double a = 0, b = 0.37, c = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Synth.SampleRate;
            a = Synth.Wrap(a + incA);
            b = Synth.Wrap(b + incB);
            c = Synth.Wrap(c + incC);
            // This 5.5 Hz wave reaches only the filter: 0.02 * 0.3 moves the cutoff by at most 0.6
            // percent, and the pitch stays fixed.
            var vibrato = t > 0.25 ? 0.3 * Math.Sin(2 * Math.PI * 5.5 * t) : 0;
            filter.Set(brightness * (700 + (3800 * Math.Exp(-t / 0.18))) * (1 + (0.02 * vibrato)), 1.1);
            var raw = Synth.Saw(a, incA) + Synth.Saw(b, incB) + (0.4 * Synth.Square(c, incC));
            var envelope = Synth.Gate(t, length, 0.006, release) * (0.75 + (0.25 * Math.Exp(-t / 0.1)));
            bus.Add(first + i, gain * 0.4 * envelope * filter.Lowpass(raw), 0);
        }
    }

    /// <summary>A short plucked square for the arpeggio.</summary>
    public static void Pluck(Stereo bus, double start, double note, double pan, double gain)
    {
        var frequency = Synth.MidiToHz(note);
        var increment = frequency / Synth.SampleRate;
        var first = Synth.Samples(start);
        // The note has a fixed length; by 0.35 s Hit has decayed to exp(-0.348 / 0.09), about 2
        // percent.
        var count = Synth.Samples(0.35);
        var filter = new Svf(3000, 1.0);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Synth.SampleRate;
            phase = Synth.Wrap(phase + increment);
            filter.Set(600 + (4000 * Math.Exp(-t / 0.05)), 1.0);
            var tone = filter.Lowpass(Synth.Square(phase, increment));
            bus.Add(first + i, gain * 0.5 * Synth.Hit(t, 0.002, 0.09) * tone, pan);
        }
    }

    /// <summary>White noise swept up through a band-pass and swelling: the tension before a drop.</summary>
    public static void Riser(Stereo bus, Rng rng, double start, double length, double gain)
    {
        var first = Synth.Samples(start);
        var count = Synth.Samples(length);
        var filter = new Svf(300, 2.0);
        for (var i = 0; i < count; i++)
        {
            var progress = (double)i / count;
            if ((i & 15) == 0)
            {
                // Rises by equal ratios, as pitch is heard: 300 at the start, about 1643 halfway
                // and close to 9000 at the end.
                filter.Set(300 * Math.Pow(30, progress), 2.0);
            }

            // Takes one random number per sample, so a different length shifts whatever is drawn
            // from this Rng afterwards.
            var value = filter.Bandpass(rng.Bipolar()) * progress * progress;
            bus.Add(first + i, gain * value, Math.Sin(progress * 12) * 0.5 * progress);
        }
    }
}
