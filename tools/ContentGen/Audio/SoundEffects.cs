/*
 * Renders each effect sample by sample into a new mono buffer, summing oscillators and filtered
 * noise under envelopes. The private helpers add bells, debris and echoes into that same buffer in
 * place, and Finish comes last because it sets the level of the complete sum. Nothing is kept
 * between calls: phases and filters are locals. Chance comes only from the Rng passed in, so
 * adding, removing or reordering a draw changes everything rendered after it from that generator.
 */
namespace Duskride.ContentGen.Audio;

/// <summary>The one-shot effects of the ride, the beat mode and the menus, all mono.</summary>
public static class SoundEffects
{
    /// <summary>Tyre squeal: a wavering tone a little above 1 kHz over a hiss of scrubbed rubber.</summary>
    public static double[] Skid(Rng rng)
    {
        var buffer = new double[Synth.Samples(0.6)];
        var hiss = new Svf(2400, 2.0);
        var wobble = 0.0;
        var wobbleTarget = 0.0;
        double phase = 0, beat = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // A new target comes every 600 samples and the wobble closes 0.4% of the gap per
            // sample, about 91% of it before the next target. The pitch therefore glides instead
            // of stepping.
            if (i % 600 == 0)
            {
                wobbleTarget = rng.Bipolar();
            }

            wobble += (wobbleTarget - wobble) * 0.004;

            // Rubber stick-slip: the squeal chatters and wanders in pitch, and a second, slightly
            // sharp partial beats against it.
            var chatter = 1.0 + (0.3 * Math.Sin(2 * Math.PI * 31 * t));
            // The last term lowers the pitch steadily: with no wobble it goes from 1080 Hz to 1044
            // Hz at 0.6 s.
            var frequency = 1080 + (70 * wobble) - (60 * t);
            // The phase is accumulated because the frequency changes per sample; multiplying the
            // current frequency by t would make the phase jump.
            phase = Synth.Wrap(phase + (frequency / Synth.SampleRate));
            // At 1080 Hz the 1.2% offset gives a beat of about 13 Hz.
            beat = Synth.Wrap(beat + (frequency * 1.012 / Synth.SampleRate));
            var squeal = Synth.Sine(phase) + (0.4 * Synth.Sine(beat)) + (0.3 * Synth.Sine(2 * phase)) + (0.1 * Synth.Sine(3 * phase));
            var scrub = hiss.Bandpass(rng.Bipolar());
            buffer[i] = Synth.Gate(t, 0.42, 0.04, 0.18) * ((squeal * chatter) + (0.5 * scrub));
        }

        return Finish(buffer, 0.85);
    }

    /// <summary>A heavy impact: a low thump, a burst of crunch, ringing metal and falling debris.</summary>
    public static double[] Crash(Rng rng)
    {
        var buffer = new double[Synth.Samples(1.2)];
        var crunch = new Svf(2200, 0.7);
        var scrape = new Svf(800, 1.5);
        double[] metal = [347, 522, 789, 1133, 1650, 2310, 3170];
        // ToArray draws all the phases and then all the decays before the loop, so each partial
        // keeps one phase and one decay for the whole sound.
        var metalPhase = metal.Select(_ => rng.NextDouble()).ToArray();
        var metalDecay = metal.Select(_ => rng.Range(0.15, 0.5)).ToArray();
        var thumpPhase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // The thump starts at 38 + 90 = 128 Hz and is down to about 71 Hz after 0.05 s.
            thumpPhase += (38 + (90 * Math.Exp(-t / 0.05))) / Synth.SampleRate;
            var thump = Math.Sin(2 * Math.PI * thumpPhase) * Synth.Hit(t, 0.002, 0.2);
            // One noise sample feeds both filters, so each pass of the loop takes a single draw.
            var noise = rng.Bipolar();
            var burst = crunch.Lowpass(noise) * Synth.Hit(t, 0.001, 0.07);
            // The 17 Hz term swings the grind's level between 0.2 and 1.0.
            var grind = scrape.Bandpass(noise) * Math.Exp(-t / 0.35) * (0.6 + (0.4 * Math.Sin(2 * Math.PI * 17 * t)));
            var ring = 0.0;
            for (var m = 0; m < metal.Length; m++)
            {
                // These frequencies are fixed, so the phase can come straight from t without an
                // accumulator.
                ring += Synth.Sine(metalPhase[m] + (metal[m] * t)) * Math.Exp(-t / metalDecay[m]);
            }

            buffer[i] = (1.0 * thump) + (1.3 * burst) + (0.5 * grind) + (0.05 * ring);
        }

        // Added before Finish so that the debris counts towards the final peak.
        AddDebris(buffer, rng, 45, 0.05, 0.28);
        return Finish(buffer, 0.9);
    }

    /// <summary>A lighter knock: body thud, plastic clack and a faint ting.</summary>
    public static double[] Hit(Rng rng)
    {
        var buffer = new double[Synth.Samples(0.3)];
        var knock = new Svf(600, 1.2);
        var clack = new Svf(1800, 2.0);
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // The thud falls from 100 Hz towards 55 Hz.
            phase += (55 + (45 * Math.Exp(-t / 0.03))) / Synth.SampleRate;
            var noise = rng.Bipolar();
            var thud = Math.Sin(2 * Math.PI * phase) * Synth.Hit(t, 0.002, 0.07);
            var body = knock.Bandpass(noise) * Synth.Hit(t, 0.001, 0.025);
            var plastic = clack.Bandpass(noise) * Synth.Hit(t, 0.0005, 0.01);
            var ting = ((Synth.Sine(1420 * t) * 0.6) + Synth.Sine(2130 * t)) * Math.Exp(-t / 0.07);
            buffer[i] = thud + (1.6 * body) + (1.2 * plastic) + (0.04 * ting);
        }

        AddDebris(buffer, rng, 6, 0.03, 0.06);
        return Finish(buffer, 0.85);
    }

    /// <summary>The "ready" beeps of the start lights: a short A5.</summary>
    public static double[] CountdownBeep() => Beep([81], 0.16, 0.28);

    /// <summary>The "go" tone: an octave up, an A major triad, held longer.</summary>
    public static double[] CountdownGo() => Beep([93, 97, 100], 0.5, 0.75);

    /// <summary>The title prompt: a quick rising coin arpeggio with an echo.</summary>
    public static double[] Prompt()
    {
        var buffer = new double[Synth.Samples(0.8)];
        (double Start, double Note, double Length)[] notes =
        [
            (0.00, 72, 0.08), (0.07, 76, 0.08), (0.14, 79, 0.08), (0.21, 84, 0.22), (0.32, 91, 0.26),
        ];
        // Entries are start in seconds, MIDI note and length in seconds. Notes overlap, the fifth
        // entering at 0.32 s while the fourth is held until 0.43 s, so each has its own phase and
        // filter and is added to the buffer.
        foreach (var (start, note, length) in notes)
        {
            var frequency = Synth.MidiToHz(note);
            var lowpass = new Svf(5000, 0.7);
            var first = Synth.Samples(start);
            var phase = 0.0;
            for (var i = first; i < buffer.Length; i++)
            {
                var t = (double)(i - first) / Synth.SampleRate;
                // The 6 Hz vibrato grows to its full 0.4% depth over the first 0.1 s, so each note
                // starts on pitch.
                var vibrato = 1 + (0.004 * Math.Sin(2 * Math.PI * 6 * t) * Math.Min(1, t / 0.1));
                var increment = frequency * vibrato / Synth.SampleRate;
                phase = Synth.Wrap(phase + increment);
                var tone = (0.6 * Synth.Square(phase, increment)) + (0.5 * Synth.Sine(phase));
                buffer[i] += lowpass.Lowpass(tone) * Synth.Gate(t, length, 0.003, 0.12);
            }
        }

        // Applied once all the notes are in, so the whole phrase is repeated.
        AddEcho(buffer, 0.13, 0.35);
        return Finish(buffer, 0.8);
    }

    /// <summary>A short, dry tick for buttons.</summary>
    public static double[] UiClick(Rng rng)
    {
        var buffer = new double[Synth.Samples(0.05)];
        var air = new Svf(6000, 0.7);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // The pitch is the slope of this phase, 2400 - 16000t: 2400 Hz at the start and about
            // 2300 Hz after 0.006 s.
            var blip = Synth.Sine((2400 * t) - (8000 * t * t)) * Synth.Hit(t, 0.0005, 0.006);
            var tick = air.Highpass(rng.Bipolar()) * Synth.Hit(t, 0.0002, 0.0015);
            buffer[i] = blip + (0.5 * tick);
        }

        return Finish(buffer, 0.7);
    }

    /// <summary>A bright two-note bell with a sparkle on top: a note collected.</summary>
    public static double[] NoteCollect(Rng rng)
    {
        var buffer = new double[Synth.Samples(0.55)];
        AddBell(buffer, 0.0, Synth.MidiToHz(88), 0.22, 1.0);
        // Seven semitones above the first bell and 0.06 s later, while the first still rings.
        AddBell(buffer, 0.06, Synth.MidiToHz(95), 0.25, 0.8);
        var sparkle = new Svf(9000, 0.7);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            buffer[i] += 0.15 * sparkle.Highpass(rng.Bipolar()) * Synth.Hit(t, 0.002, 0.05);
        }

        AddEcho(buffer, 0.09, 0.25);
        return Finish(buffer, 0.8);
    }

    /// <summary>A dull, buzzing thud: an enemy note struck.</summary>
    public static double[] NoteHit()
    {
        var buffer = new double[Synth.Samples(0.35)];
        var lowpass = new Svf(500, 1.4);
        double phaseA = 0, phaseB = 0, thumpPhase = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var incA = 62.0 / Synth.SampleRate;
            // The ratio to the other saw is about 1.511, just off 3:2, so the two waves drift
            // against each other.
            var incB = 93.7 / Synth.SampleRate;
            phaseA = Synth.Wrap(phaseA + incA);
            phaseB = Synth.Wrap(phaseB + incB);
            // Sweeps the cutoff from 1080 Hz towards 180 Hz, about 511 Hz at 0.05 s. It runs
            // before the first sample is filtered, so the constructor's 500 Hz is never heard.
            lowpass.Set(180 + (900 * Math.Exp(-t / 0.05)), 1.4);
            var buzz = lowpass.Lowpass(Synth.Saw(phaseA, incA) + (0.7 * Synth.Saw(phaseB, incB)));
            thumpPhase += (45 + (60 * Math.Exp(-t / 0.025))) / Synth.SampleRate;
            var thump = Math.Sin(2 * Math.PI * thumpPhase) * Synth.Hit(t, 0.002, 0.06);
            // Drive comes before the envelope, so the distortion does not depend on how far the
            // sound has faded.
            buffer[i] = (Synth.Drive(buzz * 1.5, 2.5) * Synth.Hit(t, 0.004, 0.11)) + (0.9 * thump);
        }

        return Finish(buffer, 0.85);
    }

    /// <summary>The stage-change chime: three rising bells ringing into a small room.</summary>
    public static double[] Checkpoint()
    {
        var buffer = new double[Synth.Samples(1.1)];
        AddBell(buffer, 0.00, Synth.MidiToHz(79), 0.45, 0.9);
        AddBell(buffer, 0.11, Synth.MidiToHz(84), 0.45, 0.9);
        AddBell(buffer, 0.22, Synth.MidiToHz(88), 0.55, 1.0);
        // Starts together with the third bell at half its level, so four bells make three audible
        // steps.
        AddBell(buffer, 0.22, Synth.MidiToHz(91), 0.5, 0.5);
        // The effect is mono, so only the left side is used. Wet returns new arrays, so adding
        // them to the buffer cannot feed back into the room.
        var (wet, _) = Reverb.Wet(buffer, 0.78, 0.35);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] += 0.5 * wet[i];
        }

        return Finish(buffer, 0.8);
    }

    /// <summary>
    /// Sums one voice per MIDI note, each with its own filter and phase because both carry state.
    /// The peak given to Finish is the same for one note as for a chord.
    /// </summary>
    private static double[] Beep(double[] notes, double hold, double seconds)
    {
        var buffer = new double[Synth.Samples(seconds)];
        foreach (var note in notes)
        {
            var frequency = Synth.MidiToHz(note);
            var lowpass = new Svf(3500, 0.7);
            var phase = 0.0;
            var increment = frequency / Synth.SampleRate;
            for (var i = 0; i < buffer.Length; i++)
            {
                var t = (double)i / Synth.SampleRate;
                phase = Synth.Wrap(phase + increment);
                var tone = Synth.Sine(phase) + (0.25 * lowpass.Lowpass(Synth.Square(phase, increment)));
                buffer[i] += tone * Synth.Gate(t, hold, 0.004, 0.08);
            }
        }

        return Finish(buffer, 0.75);
    }

    /// <summary>An FM bell: the modulation index falls with the note, so the attack is bright and the tail pure.</summary>
    private static void AddBell(double[] buffer, double start, double frequency, double decay, double level)
    {
        var first = Synth.Samples(start);
        for (var i = first; i < buffer.Length; i++)
        {
            var t = (double)(i - first) / Synth.SampleRate;
            // With a decay of 0.45 s the index falls from 2.2 to about 0.81 after 0.135 s.
            var index = 2.2 * Math.Exp(-t / (decay * 0.3));
            // At 3.5 times the carrier, the first sidebands lie at 2.5 and 4.5 times the note,
            // between its harmonics, which gives the metallic colour.
            var modulator = Math.Sin(2 * Math.PI * frequency * 3.5 * t);
            var carrier = Math.Sin((2 * Math.PI * frequency * t) + (index * modulator));
            var partial = 0.25 * Math.Sin(2 * Math.PI * frequency * 2.0 * t) * Math.Exp(-t / (decay * 0.5));
            buffer[i] += level * Synth.Hit(t, 0.002, decay) * (carrier + partial);
        }
    }

    /// <summary>Short bursts of filtered noise and glassy tinks scattered after an impact.</summary>
    private static void AddDebris(double[] buffer, Rng rng, int count, double after, double meanGap)
    {
        for (var g = 0; g < count; g++)
        {
            // Draws an exponentially distributed offset from the impact, not a gap from the
            // previous grain, so grains crowd near the start. With 0.05 and 0.28, a draw of 0.5
            // gives about 0.24 s. Using 1 minus the draw keeps the logarithm finite while draws
            // stay below 1.
            var start = after - (meanGap * Math.Log(1 - rng.NextDouble()));
            var first = Synth.Samples(start);
            // A grain landing past the end is dropped, having used only one draw.
            if (first >= buffer.Length)
            {
                continue;
            }

            var band = new Svf(rng.Range(1500, 7000), rng.Range(1.5, 5));
            var length = rng.Range(0.004, 0.025);
            // Later grains are quieter: one starting at 0.5 s has 37% of its drawn level.
            var level = rng.Range(0.2, 0.6) * Math.Exp(-start / 0.5);
            // About three grains in ten also get a glassy tone; zero marks those without one.
            var tink = rng.NextDouble() < 0.3 ? rng.Range(3000, 6500) : 0;
            for (var i = first; i < Math.Min(buffer.Length, first + Synth.Samples(length * 6)); i++)
            {
                var t = (double)(i - first) / Synth.SampleRate;
                var grain = band.Bandpass(rng.Bipolar()) * Synth.Hit(t, 0.0005, length);
                var glass = tink > 0 ? 0.3 * Synth.Sine(tink * t) * Math.Exp(-t / 0.03) : 0;
                buffer[i] += level * (grain + glass);
            }
        }
    }

    private static void AddEcho(double[] buffer, double delaySeconds, double feedback)
    {
        // Reading samples that already hold echoes makes the repeats recur: feedback of 0.35 gives
        // 0.35, then about 0.12. The delay must be at least one sample, and feedback must stay
        // below 1 for the repeats to die away.
        var delay = Synth.Samples(delaySeconds);
        for (var i = delay; i < buffer.Length; i++)
        {
            buffer[i] += buffer[i - delay] * feedback;
        }
    }

    private static double[] Finish(double[] buffer, double peak)
    {
        // Fading first means the peak is measured on the faded sound. Both steps work in place,
        // and the caller's own array is returned.
        Synth.FadeEnds(buffer, 0.0005, 0.02);
        Synth.Normalise(peak, buffer);
        return buffer;
    }
}
