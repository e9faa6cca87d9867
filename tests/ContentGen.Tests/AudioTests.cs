/*
 * Checks the generated WAV files by measuring their samples rather than comparing them with stored
 * copies. Each test fetches a file from the shared content by path and parses it; all but the
 * header and file size checks work on a mono mix. Tempo and loudness are estimated from signal
 * energy, so their limits are tolerances, not exact values.
 */
namespace Duskride.ContentGen.Tests;

[Collection(ContentCollection.Name)]
public sealed class AudioTests(GeneratedContent content)
{
    [Theory]
    [InlineData("engine_loop", 1, 1.0, 2.0)]
    [InlineData("skid", 1, 0.4, 0.8)]
    [InlineData("crash", 1, 1.0, 1.5)]
    [InlineData("hit", 1, 0.2, 0.4)]
    [InlineData("countdown_beep", 1, 0.1, 0.5)]
    [InlineData("countdown_go", 1, 0.3, 1.2)]
    [InlineData("prompt", 1, 0.6, 1.0)]
    [InlineData("ui_click", 1, 0.01, 0.15)]
    [InlineData("note_collect", 1, 0.2, 1.0)]
    [InlineData("note_hit", 1, 0.15, 0.6)]
    [InlineData("checkpoint", 1, 0.5, 1.5)]
    [InlineData("demo_song", 2, 100, 140)]
    public void Each_sound_is_a_16_bit_wav_of_the_expected_shape_loud_but_never_clipped(string name, int channels, double minSeconds, double maxSeconds)
    {
        var wav = Wav.Parse(content[$"audio/{name}.wav"]);

        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(16, wav.BitsPerSample);
        Assert.Equal(channels, wav.Channels);
        Assert.InRange(wav.Seconds, minSeconds, maxSeconds);
        // Widened to int first, because Math.Abs throws on a 16-bit -32768.
        var peak = wav.Samples.Max(s => Math.Abs((int)s));
        // Peaks from 16384 to 32439 pass, which leaves about 1% of headroom below full scale.
        Assert.InRange(peak, 0.5 * 32767, 0.99 * 32767);
    }

    [Theory]
    [InlineData("skid")]
    [InlineData("crash")]
    [InlineData("hit")]
    [InlineData("countdown_beep")]
    [InlineData("countdown_go")]
    [InlineData("prompt")]
    [InlineData("ui_click")]
    [InlineData("note_collect")]
    [InlineData("note_hit")]
    [InlineData("checkpoint")]
    [InlineData("demo_song")]
    public void One_shots_start_and_end_in_silence_so_they_never_click(string name)
    {
        var samples = Wav.Parse(content[$"audio/{name}.wav"]).Mono();

        Assert.InRange(Math.Abs(samples[0]), 0, 0.01);
        Assert.InRange(Math.Abs(samples[^1]), 0, 0.01);
    }

    [Fact]
    public void The_engine_loop_joins_its_end_to_its_start_without_a_click()
    {
        var s = Wav.Parse(content["audio/engine_loop.wav"]).Mono();
        var steps = new double[s.Length - 1];
        // Second differences measure how sharply the slope changes, so there is one fewer of them
        // than steps.
        var bends = new double[s.Length - 2];
        for (var i = 0; i + 1 < s.Length; i++)
        {
            steps[i] = Math.Abs(s[i + 1] - s[i]);
            if (i + 2 < s.Length)
            {
                bends[i] = Math.Abs(s[i + 2] - (2 * s[i + 1]) + s[i]);
            }
        }

        // The seam must look like any ordinary sample step inside the loop, in value and in slope.
        var typicalStep = Percentile(steps, 0.95);
        // The 95th percentile keeps a few extreme jumps inside the loop from loosening the seam
        // limits.
        var typicalBend = Percentile(bends, 0.95);
        Assert.InRange(Math.Abs(s[0]), 0, 0.02);
        Assert.InRange(Math.Abs(s[0] - s[^1]), 0, typicalStep);
        // Two bends straddle the seam: this one is centred on the first sample, the next on the
        // last.
        Assert.InRange(Math.Abs(s[1] - (2 * s[0]) + s[^1]), 0, typicalBend);
        Assert.InRange(Math.Abs(s[0] - (2 * s[^1]) + s[^2]), 0, typicalBend);
    }

    [Fact]
    public void The_demo_song_beats_at_128_bpm()
    {
        var mono = Wav.Parse(content["audio/demo_song.wav"]).Mono();
        // At 44100 Hz this is 10 ms, giving 100 energy frames a second; a partial frame at the end
        // is dropped.
        const int hop = 441;
        var frames = mono.Length / hop;
        var energy = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            for (var i = f * hop; i < (f + 1) * hop; i++)
            {
                energy[f] += mono[i] * mono[i];
            }
        }

        var onset = new double[frames];
        for (var f = 1; f < frames; f++)
        {
            // Only rises in energy count, so decaying notes add nothing; frame 0 has no
            // predecessor and stays zero.
            onset[f] = Math.Max(0, energy[f] - energy[f - 1]);
        }

        var mean = onset.Average();
        var bestLag = 0;
        var best = double.MinValue;

        // Lags from 80 to 171 bpm, so neither half nor double the tempo can win.
        for (var lag = 35; lag <= 75; lag++)
        {
            var sum = 0.0;
            for (var f = 0; f + lag < frames; f++)
            {
                // Autocorrelation: removing the mean makes the sum grow only when onsets line up
                // with onsets one lag later, not from overall level.
                sum += (onset[f] - mean) * (onset[f + lag] - mean);
            }

            if (sum > best)
            {
                best = sum;
                bestLag = lag;
            }
        }

        // 128 bpm is 46.875 frames a beat, which no whole lag matches. Lags 46, 47 and 48 give
        // 130.4, 127.7 and 125 and pass; 45 gives 133.3 and fails.
        var bpm = 60.0 * 100 / bestLag;
        Assert.InRange(bpm, 125, 131);
    }

    [Fact]
    public void The_demo_songs_sections_differ_clearly_in_loudness()
    {
        var mono = Wav.Parse(content["audio/demo_song.wav"]).Mono();
        double Rms(double from, double to)
        {
            // Seconds become sample indexes with the end excluded: Rms(2, 14) covers 88200 up to
            // 617400.
            var first = (int)(from * 44100);
            var last = (int)(to * 44100);
            var sum = 0.0;
            for (var i = first; i < last; i++)
            {
                sum += mono[i] * mono[i];
            }

            return Math.Sqrt(sum / (last - first));
        }

        // Windows inside each section (1.875 s a bar): intro, build, first drop, breakdown, second drop.
        var intro = Rms(2, 14);
        var build = Rms(17, 28);
        var drop = Rms(32, 58);
        var breakdown = Rms(62, 73);
        // This window needs at least 103 seconds of samples, or the index runs past the end.
        var secondDrop = Rms(77, 103);

        Assert.True(drop > 2.5 * intro, $"drop {drop:0.000} vs intro {intro:0.000}");
        Assert.True(drop > 2.5 * breakdown, $"drop {drop:0.000} vs breakdown {breakdown:0.000}");
        // With an intro of 0.10 and a drop of 0.30, the build must lie between 0.15 and 0.27.
        Assert.InRange(build, intro * 1.5, drop * 0.9);
        // 0.8 is 1/1.25, so either drop may be the louder by the same ratio.
        Assert.InRange(secondDrop / drop, 0.8, 1.25);
    }

    [Fact]
    public void The_demo_song_stays_under_25_megabytes()
    {
        // 16-bit stereo at 44100 Hz takes 176400 bytes a second, so the limit allows about 141
        // seconds.
        Assert.InRange(content["audio/demo_song.wav"].Length, 1, 25_000_000);
    }

    /// <summary>
    /// Sorts a copy and rounds the rank down: 11 values at 0.95 give index 9. The array must not be
    /// empty.
    /// </summary>
    private static double Percentile(double[] values, double fraction)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)(fraction * (sorted.Length - 1))];
    }
}
