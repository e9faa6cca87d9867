/*
 * Builds a song by adding notes and drum hits into two floating-point tracks, then scales them
 * together into interleaved 16-bit stereo. Stereo walks the bars and beats and calls the helpers,
 * which mix into the tracks in place and cut off whatever passes the end. One random generator is
 * shared by the noise hits and the melody, so the order of calls is part of what makes a seed
 * repeatable.
 */
namespace Duskride.Audio.Bench;

/// <summary>
/// Synthesises a music-like song: chords, a bass line, a pentatonic lead and a drum kit at
/// 120 beats a minute, panned across the stereo field. Codecs work harder on this than on a
/// sweep, as they do on real music. The same seed gives the same song.
/// </summary>
internal static class SongGenerator
{
    private const double Tempo = 120;

    /// <summary>
    /// TestSong reuses files already encoded for a length, so a change to the synthesis is only
    /// heard once those files are deleted.
    /// </summary>
    public static short[] Stereo(double seconds, int rate, int seed)
    {
        var random = new Random(seed);
        var frames = (int)(seconds * rate);
        var left = new double[frames];
        var right = new double[frames];
        var beat = 60.0 / Tempo;
        int[][] chords = [[57, 60, 64], [55, 59, 62], [53, 57, 60], [52, 55, 59]];
        int[] pentatonic = [69, 72, 74, 76, 79, 81, 84];

        // A beat lasts 0.5 s and a bar 2 s, so 180 s takes 90 bars. A last bar that starts inside
        // the song may run past it.
        for (var bar = 0; bar * 4 * beat < seconds; bar++)
        {
            var chord = chords[bar % chords.Length];
            var barStart = bar * 4 * beat;
            foreach (var note in chord)
            {
                // Pads, a little detuned between the channels so the stereo image is wide.
                Add(left, rate, barStart, 4 * beat, Hz(note) * 0.998, 0.07, attack: 0.3, decay: 0, harmonics: 4);
                Add(right, rate, barStart, 4 * beat, Hz(note) * 1.002, 0.07, attack: 0.3, decay: 0, harmonics: 4);
            }
            for (var b = 0; b < 4; b++)
            {
                var t = barStart + (b * beat);
                // The chord's lowest note two octaves down: 57 becomes 33, which is 55 Hz.
                Add(left, rate, t, beat, Hz(chord[0] - 24), 0.18, attack: 0.005, decay: 4, harmonics: 3);
                Add(right, rate, t, beat, Hz(chord[0] - 24), 0.18, attack: 0.005, decay: 4, harmonics: 3);
                if (b % 2 == 0)
                {
                    Kick(left, right, rate, t);
                }
                else
                {
                    Noise(left, right, rate, t, 0.15, 0.18, 0.5, random);
                }
                for (var e = 0; e < 2; e++)
                {
                    Noise(left, right, rate, t + (e * beat / 2), 0.03, 0.05, 0.8, random);
                    // Drawn once and used for both channels, so they play the same note at
                    // different levels.
                    var lead = pentatonic[random.Next(pentatonic.Length)];
                    Add(left, rate, t + (e * beat / 2), beat / 2, Hz(lead), 0.09, attack: 0.01, decay: 6, harmonics: 6);
                    Add(right, rate, t + (e * beat / 2), beat / 2, Hz(lead), 0.04, attack: 0.01, decay: 6, harmonics: 6);
                }
            }
        }

        // One gain for both channels keeps their balance. The loudest sample lands at 90% of full
        // scale, about 29490, so the casts below cannot overflow. Max throws on an empty track, so
        // the song needs at least one frame.
        var peak = Math.Max(left.Max(Math.Abs), right.Max(Math.Abs));
        var gain = 0.9 * short.MaxValue / peak;
        var pcm = new short[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            pcm[2 * i] = (short)Math.Round(left[i] * gain);
            pcm[(2 * i) + 1] = (short)Math.Round(right[i] * gain);
        }
        return pcm;
    }

    /// <summary>
    /// Equal temperament: 69 gives 440 Hz, and 12 steps down, 57, gives 220 Hz.
    /// </summary>
    private static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static void Add(double[] track, int rate, double start, double length, double hz, double level, double attack, double decay, int harmonics)
    {
        var from = (int)(start * rate);
        var to = Math.Min(track.Length, (int)((start + length) * rate));
        for (var i = from; i < to; i++)
        {
            var t = (double)(i - from) / rate;
            // Linear rise over the attack, exponential decay (none when decay is 0), and a linear
            // fade over the last 20 ms so that the note does not end in a click.
            var envelope = Math.Min(1, t / attack) * Math.Exp(-decay * t) * Math.Min(1, (length - t) * 50);
            var x = 0.0;
            for (var h = 1; h <= harmonics; h++)
            {
                x += Math.Sin(2 * Math.PI * hz * h * t) / h;
            }
            track[i] += level * envelope * x;
        }
    }

    private static void Kick(double[] left, double[] right, int rate, double start)
    {
        var from = (int)(start * rate);
        var to = Math.Min(left.Length, from + (rate / 4));
        var phase = 0.0;
        for (var i = from; i < to; i++)
        {
            var t = (double)(i - from) / rate;
            // The pitch falls from 150 Hz towards 50 Hz, so phase is summed sample by sample to
            // keep the wave continuous.
            phase += 2 * Math.PI * (50 + (100 * Math.Exp(-t * 30))) / rate;
            var x = 0.5 * Math.Sin(phase) * Math.Exp(-t * 12);
            left[i] += x;
            right[i] += x;
        }
    }

    private static void Noise(double[] left, double[] right, int rate, double start, double length, double level, double pan, Random random)
    {
        var from = (int)(start * rate);
        var to = Math.Min(left.Length, (int)((start + length) * rate));
        var previous = 0.0;
        for (var i = from; i < to; i++)
        {
            var t = (double)(i - from) / rate;
            var white = (random.NextDouble() * 2) - 1;
            // Subtracting the previous sample weakens the low frequencies, leaving a brighter
            // hiss.
            var bright = white - previous;
            previous = white;
            var x = level * bright * Math.Exp(-t / length * 4);
            // Pan 0 is fully left and 1 fully right; 0.8 puts a fifth of the signal on the left.
            left[i] += x * (1 - pan);
            right[i] += x * pan;
        }
    }
}
