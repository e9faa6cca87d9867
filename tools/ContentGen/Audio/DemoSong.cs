/*
 * Render builds the song in four stereo layers of equal length: drums, a room send, music and
 * lead. AddDrums and AddMusic walk the bars and stamp notes into them, with the bar predicates
 * deciding which parts play. Echo and reverb follow, then ducking under the kicks, the mix and the
 * section loudness, and last the drive, fades and final level. AddDrums also collects the kick
 * times, so it has to run before Sidechain. Bars and beats count from 0 throughout.
 */
namespace Duskride.ContentGen.Audio;

/// <summary>
/// The bundled demo song: a 128 bpm track in A minor, 64 bars (two minutes), with a quiet intro,
/// a build, a drop, a breakdown without kick, a second drop and an outro. The beat mode's
/// detector and loudness spawner run on it, so the kick sits squarely on every beat and the
/// sections differ clearly in level.
/// </summary>
public static class DemoSong
{
    public const double Bpm = 128;
    public const int Bars = 64;
    public const double BeatSeconds = 60.0 / Bpm;
    public const double BarSeconds = 4 * BeatSeconds;
    private const double TailSeconds = 2.0;

    // i - VI - III - VII in A minor, one chord a bar: (bass root, pad notes).
    private static readonly (int Root, int[] Chord)[] Progression =
    [
        (33, [57, 60, 64]),
        (29, [57, 60, 65]),
        (36, [55, 60, 64]),
        (31, [55, 59, 62]),
    ];

    // The lead's four-bar phrase: (beat, length in beats, note).
    private static readonly (double Beat, double Length, int Note)[] Melody =
    [
        (0, 1, 76), (1.5, 0.5, 81), (2, 0.5, 79), (2.5, 1, 76), (3.5, 0.5, 74),
        (4, 1, 72), (5, 0.5, 69), (5.5, 0.5, 72), (6, 1, 74), (7, 1, 76),
        (8, 1, 79), (9, 0.5, 76), (9.5, 0.5, 79), (10, 1, 84), (11, 0.5, 83), (11.5, 0.5, 79),
        (12, 1.5, 74), (13.5, 0.5, 71), (14, 1, 74), (15, 1, 76),
    ];

    /// <summary>
    /// A beat lasts 0.46875 s and a bar 1.875 s, so 64 bars take 120 s and the tail makes it 122.
    /// </summary>
    public static double Seconds => (Bars * BarSeconds) + TailSeconds;

    public static Stereo Render(Rng rng)
    {
        var frames = Synth.Samples(Seconds);
        var drums = new Stereo(frames);
        var room = new Stereo(frames);
        var music = new Stereo(frames);
        var lead = new Stereo(frames);
        var kickTimes = new List<double>();

        AddDrums(drums, room, kickTimes, rng);
        AddMusic(music, lead, rng);

        // Three quarters of a beat, about 0.35 s, so the echoes fall on the sixteenth grid. Echo
        // and reverb come before the ducking, so their tails are pumped along with the notes.
        lead.AddPingPong(BeatSeconds * 0.75, 0.38, 0.35);
        lead.AddReverb(0.5, 0.8, 0.3);
        music.AddReverb(0.4, 0.84, 0.35);
        room.AddReverb(1.0, 0.7, 0.4);

        var pump = Sidechain(frames, kickTimes);
        music.Scale(i => pump[i]);
        // The lead ducks half as deep as the music: where the pump falls to 0.47, the lead keeps
        // about 0.735.
        lead.Scale(i => 0.5 + (0.5 * pump[i]));

        var mix = new Stereo(frames);
        mix.Mix(drums, 1.0);
        mix.Mix(room, 0.35);
        mix.Mix(music, 0.9);
        mix.Mix(lead, 0.75);
        mix.Scale(i => SectionLevel((double)i / Synth.SampleRate));

        // Levelled before the drive, so that how hard the drive works depends on its 1.3 and not
        // on how loud the layers happened to add up.
        Synth.Normalise(1.0, mix.Left, mix.Right);
        for (var i = 0; i < frames; i++)
        {
            mix.Left[i] = Synth.Drive(mix.Left[i], 1.3);
            mix.Right[i] = Synth.Drive(mix.Right[i], 1.3);
        }

        Synth.FadeEnds(mix.Left, 0.005, 0.5);
        Synth.FadeEnds(mix.Right, 0.005, 0.5);
        // The drive and the fades both change the level, so it is set once more at the end.
        Synth.Normalise(0.94, mix.Left, mix.Right);
        return mix;
    }

    /// <summary>
    /// Beats may be fractional: bar 1, beat 0.5 gives 1.875 + 0.234 = 2.109 s.
    /// </summary>
    private static double Time(int bar, double beat) => (bar * BarSeconds) + (beat * BeatSeconds);

    private static bool IsDrop(int bar) => bar is >= 16 and < 32 or >= 40 and < 56;

    private static bool IsBreakdown(int bar) => bar is >= 32 and < 40;

    private static bool IsBuild(int bar) => bar is >= 8 and < 16;

    /// <summary>The section loudness the whole mix follows, set per bar and glided in between.</summary>
    private static double SectionLevel(double seconds)
    {
        // The build climbs from 0.5 in bar 8 to 0.8 in bar 15. The last four bars step down
        // through 0.6, 0.45, 0.3 and 0.15, and from bar 64 on the level is 0, which silences the
        // tail.
        static double AtBar(int bar) => bar switch
        {
            < 8 => 0.32,
            < 16 => 0.5 + (0.3 * (bar - 8) / 7.0),
            < 32 => 1.0,
            < 40 => 0.45,
            < 56 => 1.0,
            < 60 => 0.8,
            < 64 => 0.6 * (64 - bar) / 4.0,
            _ => 0.0,
        };

        var position = seconds / BarSeconds;
        var bar = (int)Math.Floor(position);
        var within = position - bar;

        // Glide over the last eighth of a bar so section changes do not jump mid-note.
        var glide = Math.Clamp((within - 0.875) / 0.125, 0, 1);
        // Halfway through the glide out of bar 15 the level is 0.8 + (1.0 - 0.8) * 0.5 = 0.9.
        return AtBar(bar) + ((AtBar(bar + 1) - AtBar(bar)) * glide);
    }

    private static void AddDrums(Stereo drums, Stereo room, List<double> kickTimes, Rng rng)
    {
        // The drum sounds are rendered once here and stamped many times below. The feel fork is
        // drawn from inside the loop, so adding or removing a draw there shifts the timing and
        // level of the later hats.
        var kick = DrumKit.Kick(rng.Fork("kick"));
        var clap = DrumKit.Clap(rng.Fork("clap"));
        var closedHat = DrumKit.Hat(0.035);
        var openHat = DrumKit.Hat(0.22);
        var snare = DrumKit.Snare(rng.Fork("snare"));
        var cymbal = DrumKit.Cymbal(rng.Fork("cymbal"));
        var impact = DrumKit.Impact();
        var feel = rng.Fork("feel");

        for (var bar = 0; bar < Bars; bar++)
        {
            var drop = IsDrop(bar);
            var kickOn = !IsBreakdown(bar);
            var clapOn = drop || (IsBuild(bar) && bar >= 12) || bar is >= 56 and < 60;
            var hatsOn = bar >= 4 && !IsBreakdown(bar) && bar < 62;

            for (var beat = 0; beat < 4; beat++)
            {
                var t = Time(bar, beat);
                if (kickOn)
                {
                    DrumKit.Stamp(drums, kick, t, bar < 8 ? 0.6 : 1.0, 0);
                    // Just the time is kept, not the gain, so the softer kicks of the first eight
                    // bars duck the music as deeply as the full ones.
                    kickTimes.Add(t);
                }

                // Beats 1 and 3 from zero are the second and fourth of the bar.
                if (clapOn && beat % 2 == 1)
                {
                    DrumKit.Stamp(drums, clap, t, 0.55, 0.05);
                    DrumKit.Stamp(room, clap, t, 0.55, 0);
                }

                // Skips the sixteenths below as well; no drop bar is lost by this, since hats are
                // on in all of them.
                if (!hatsOn)
                {
                    continue;
                }

                var hatLevel = bar < 8 ? 0.2 : 0.32;
                var offbeat = Time(bar, beat + 0.5);
                if (drop && bar % 2 == 1)
                {
                    DrumKit.Stamp(drums, openHat, offbeat, 0.26, 0.25);
                }
                else
                {
                    DrumKit.Stamp(drums, closedHat, offbeat, hatLevel, 0.25);
                }

                if (drop)
                {
                    // Quieter sixteenths, not quite on the grid, keep the drop moving.
                    foreach (var sixteenth in new[] { 0.25, 0.75 })
                    {
                        // The shift runs from 0 to 6 ms, so these hats come late rather than
                        // early.
                        var swing = feel.Range(0, 0.006);
                        DrumKit.Stamp(drums, closedHat, Time(bar, beat + sixteenth) + swing, feel.Range(0.1, 0.16), -0.3);
                    }
                }
            }

            if (bar is 8 or 16 or 40 or 56)
            {
                DrumKit.Stamp(drums, cymbal, Time(bar, 0), bar is 16 or 40 ? 0.45 : 0.3, -0.2);
                DrumKit.Stamp(room, cymbal, Time(bar, 0), 0.3, 0);
            }

            if (bar is 16 or 40)
            {
                DrumKit.Stamp(drums, impact, Time(bar, 0), 0.7, 0);
            }

            // The two bars leading into each drop, with the flag marking the second of them.
            if (bar is 14 or 15 or 38 or 39)
            {
                AddSnareRoll(drums, room, snare, bar, bar is 15 or 39);
            }
        }
    }

    /// <summary>Eighths in the first bar of the roll, sixteenths in the second, growing louder.</summary>
    private static void AddSnareRoll(Stereo drums, Stereo room, double[] snare, int bar, bool secondBar)
    {
        // Both steps are exact in binary, so the loop gives exactly 8 or 16 hits. The gain runs
        // from 0.15 to 0.325 in the first bar and from 0.35 to about 0.54 in the second.
        var step = secondBar ? 0.25 : 0.5;
        for (var beat = 0.0; beat < 4; beat += step)
        {
            var progress = ((secondBar ? 4 : 0) + beat) / 8.0;
            var gain = 0.15 + (0.4 * progress);
            DrumKit.Stamp(drums, snare, Time(bar, beat), gain, 0.1);
            DrumKit.Stamp(room, snare, Time(bar, beat), gain * 0.6, 0);
        }
    }

    private static void AddMusic(Stereo music, Stereo lead, Rng rng)
    {
        for (var bar = 0; bar < Bars; bar++)
        {
            var (root, chord) = Progression[bar % 4];
            var drop = IsDrop(bar);
            var breakdown = IsBreakdown(bar);

            // The pad opens up through the intro and build, and is widest in the breakdown.
            var padCutoff = bar < 16 ? 600 + (bar * 60) : breakdown ? 2000 : 1500;
            var padGain = breakdown ? 0.5 : drop ? 0.28 : 0.42;
            // The pad and the hats both stop at bar 62, which leaves the kick alone in the last
            // two bars.
            if (bar < 62)
            {
                foreach (var note in chord)
                {
                    SynthVoices.Pad(music, Time(bar, 0), BarSeconds, note, padCutoff, padGain);
                }
            }

            if (IsBuild(bar) || bar is >= 56 and < 60)
            {
                // In the build the cutoff climbs by 110 a bar, from 300 in bar 8 to 1070 in bar
                // 15. The notes fall between the kicks.
                var cutoff = IsBuild(bar) ? 300 + (110 * (bar - 8)) : 900;
                for (var beat = 0; beat < 4; beat++)
                {
                    SynthVoices.Bass(music, Time(bar, beat + 0.5), BeatSeconds * 0.4, root + 12, cutoff, 0.45);
                }
            }
            else if (drop)
            {
                // The bass plays on the three sixteenths after each beat and leaves the beat
                // itself to the kick; the middle one jumps up an octave.
                for (var beat = 0; beat < 4; beat++)
                {
                    foreach (var sixteenth in new[] { 0.25, 0.5, 0.75 })
                    {
                        var octave = sixteenth == 0.5 ? 12 : 0;
                        SynthVoices.Bass(music, Time(bar, beat + sixteenth), BeatSeconds * 0.2, root + 12 + octave, 1400, 0.42);
                    }
                }
            }

            var phraseBar = bar % 4;
            if (drop || bar is >= 36 and < 40)
            {
                var brightness = drop ? 1.0 : 0.45;
                var gain = drop ? 0.55 : 0.35;
                foreach (var (beat, length, note) in Melody)
                {
                    // Picks the notes of this bar out of the four-bar phrase. The note at beat 5.5
                    // belongs to phrase bar 1 and lands on beat 1.5 of that bar. The sections that
                    // use the phrase start on multiples of 4, so it begins from its top.
                    if ((int)(beat / 4) == phraseBar)
                    {
                        SynthVoices.Lead(lead, Time(bar, beat - (phraseBar * 4)), length * BeatSeconds * 0.9, note, brightness, gain);
                    }
                }
            }

            if ((bar >= 40 && drop) || bar is >= 32 and < 36)
            {
                int[] order = [0, 1, 2, 1];
                for (var step = 0; step < 16; step++)
                {
                    // Four steps an octave above the chord, then four steps two octaves above. For
                    // the first chord that is 69, 72, 76, 72 and then 81, 84, 88, 84.
                    var note = chord[order[step % 4]] + (step % 8 < 4 ? 12 : 24);
                    var pan = step % 2 == 0 ? -0.45 : 0.45;
                    SynthVoices.Pluck(lead, Time(bar, step * 0.25), note, pan, breakdown ? 0.18 : 0.22);
                }
            }

            // Starts four bars ahead of a drop and lasts four bars, so it ends as the drop begins.
            if (bar is 12 or 36)
            {
                SynthVoices.Riser(music, rng.Fork("riser" + bar), Time(bar, 0), 4 * BarSeconds, 0.5);
            }
        }
    }

    /// <summary>How much the music ducks under each kick: the pumping of a side-chained compressor.</summary>
    private static double[] Sidechain(int frames, List<double> kickTimes)
    {
        var pump = new double[frames];
        Array.Fill(pump, 1.0);
        foreach (var time in kickTimes)
        {
            var first = Synth.Samples(time);
            var count = Synth.Samples(BeatSeconds);
            // The window is one beat long, so it ends where a kick on the next beat would start;
            // the second test keeps it inside the buffer.
            for (var i = 0; i < count && first + i < frames; i++)
            {
                var t = (double)i / Synth.SampleRate;
                // Ramps the dip in over 4 ms, because a gain that jumped at the kick would click.
                var attack = Math.Min(1, t / 0.004);
                // The lowest gain is about 0.47, reached 4 ms after the kick, and by the end of
                // the beat it is back at 0.99. Taking the minimum keeps the deeper dip where two
                // windows meet.
                pump[first + i] = Math.Min(pump[first + i], 1 - (0.55 * attack * Math.Exp(-t / 0.11)));
            }
        }

        return pump;
    }
}
