/*
 * Drives the beat detector with made-up songs, mostly click tracks, silence and constant samples,
 * whose right answers can be worked out by hand. The nested Detector sets the analysed player's
 * position itself before each frame, so results depend on the frame number and not on playback
 * timing. Beats are recorded by frame number and tempos are read from the log lines. Tests of a
 * single rule start from Primed, which runs one frame and then overwrites the detector's internal
 * arrays. The last tests cover the delayed second player, tap tempo, the small helpers and a beat
 * wired up in a scene file.
 */
using System.Globalization;
using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Beat;

public sealed class BeatDetectorTests
{
    /// <summary>A detector whose analysed window moves exactly one buffer a frame, as the tempo arithmetic assumes.</summary>
    private sealed class Detector : IDisposable
    {
        /// <summary>
        /// One frame lasts as long as 1024 samples at 44,100 Hz, about 23.2 ms. Tempo lags are
        /// counted in such frames, so another frame time would put the expected bpm figures out of
        /// step with the song position.
        /// </summary>
        public readonly HeadlessHost Host = new(frameTime: 1024f / 44100f);
        public readonly AudioProcessor Processor;
        public readonly AudioPlayer Source;
        public readonly List<int> BeatFrames = [];
        /// <summary>
        /// Number of the frame about to run, or of the one running while Host.Step is under way.
        /// </summary>
        public int Frame;

        /// <summary>
        /// The player joins the host before the processor that refers to it. The setup callback
        /// runs before the processor is added, so whatever it sets is in place when the component
        /// starts.
        /// </summary>
        public Detector(AudioClip? clip, Action<AudioProcessor>? setup = null)
        {
            Source = new AudioPlayer { clip = clip };
            Host.Add("Analysed", Source);
            Processor = new AudioProcessor { audioSource = Source };
            setup?.Invoke(Processor);
            Host.Add("Detector", Processor);
            // The lambda reads Frame at the moment of the beat. Step raises it after Host.Step, so
            // a beat is filed under the frame that produced it.
            Processor.onBeat.AddListener(() => BeatFrames.Add(Frame));
        }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // Set before the host steps, so frame n analyses the window that starts at sample
                // n times the buffer size.
                Source.timeSamples = Frame * Processor.bufferSize;
                Host.Step();
                Frame++;
            }
        }

        public string LastLine => Host.LogLines[^1];

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Builds a mono song with a burst of 256 samples at 0.8 at the start of each period and
    /// silence between. Periods are whole multiples of 1024 samples, so a click falls exactly at
    /// the start of an analysed window. The inner bound cuts off a burst that would run past the
    /// end.
    /// </summary>
    private static AudioClip ClickTrack(int periodFrames, int seconds = 60)
    {
        var samples = new float[44100 * seconds];
        for (var start = 0; start < samples.Length; start += periodFrames * 1024)
        {
            for (var j = 0; j < 256 && start + j < samples.Length; j++)
                samples[start + j] = 0.8f;
        }
        return new AudioClip("clicks", samples, 1, 44100);
    }

    /// <summary>
    /// A lag of 20 frames lasts 20 * 1024 / 44100 = 0.464 s, which makes 129.2 bpm, and 26 frames
    /// make 99.4. The log shows them rounded.
    /// </summary>
    [Theory]
    [InlineData(20, "129 bpm")]
    [InlineData(26, "99 bpm")]
    public void A_click_track_gives_one_beat_per_click_once_the_tempo_has_settled(int period, string line)
    {
        using var d = new Detector(ClickTrack(period));
        d.Step(1200);

        // The first 600 frames are left out while the tempo estimate finds its feet.
        var settled = d.BeatFrames.Where(f => f >= 600).ToList();
        Assert.All(settled, f => Assert.Equal(0, f % period));
        Assert.All(settled.Zip(settled.Skip(1)), p => Assert.Equal(period, p.Second - p.First));
        // Whole-number division fits both rows: period 20 beats at 600 to 1180, which is 30 times,
        // and period 26 at 624 to 1196, which is 23 times.
        Assert.Equal((1200 - 600) / period, settled.Count);
        Assert.Equal(line, d.LastLine);
    }

    [Fact]
    public void A_silent_window_gives_zero_bands_no_tempo_and_no_beat_after_a_strongly_negative_first_onset()
    {
        using var d = new Detector(new AudioClip("silence", new float[44100], 1, 44100));
        d.Step();
        // Each of the twelve bands moves from its starting level of 100 to the silent level of
        // -2.5, a change of -102.5, so the first onset is -1230. From the second frame on nothing
        // changes and the onset is 0.
        Assert.Equal(12 * (-2.5f - 100f), d.Processor.onsets[0]);
        d.Step(299);

        Assert.All(d.Processor.averages, a => Assert.Equal(0f, a));
        Assert.All(d.Processor.spec, l => Assert.Equal(-2.5f, l));
        Assert.Equal(0f, d.Processor.onsets[1]);
        Assert.Empty(d.BeatFrames);
        // One tempo line is logged per frame, 1 + 299 in all.
        Assert.Equal(300, d.Host.LogLines.Count);
        Assert.All(d.Host.LogLines, l => Assert.Equal("Infinity bpm", l));
    }

    [Fact]
    public void Without_a_song_the_detector_hears_silence_and_says_so_once()
    {
        using var d = new Detector(null);
        d.Step(5);
        Assert.Equal(44100, d.Processor.samplingRate);
        Assert.Equal("Infinity bpm", d.LastLine);
        // Five frames have run, so a message repeated per frame would fail Assert.Single.
        Assert.Single(d.Host.Diagnostics, m => m.Contains("holds no song", StringComparison.Ordinal));
    }

    [Fact]
    public void The_twelve_bands_cover_overlapping_stretches_of_the_first_half_of_the_window()
    {
        using var d = new Detector(new AudioClip("ones", Enumerable.Repeat(-1f, 4096).ToArray(), 1, 44100));
        d.Step();
        // Index ranges 0-0, 0-0, 0-1, 1-2, 2-4, 4-8, 8-16, 16-32, 32-64, 64-128, 128-256, 256-512.
        int[] widths = [1, 1, 2, 2, 3, 5, 9, 17, 33, 65, 129, 257];
        // For this constant input a band's average is its number of bins divided by 1024. Both
        // ends of a range count, so 4-8 is five bins and gives 5 / 1024.
        Assert.Equal(widths.Select(w => w / 1024f), d.Processor.averages);
        // The width of one bin, 44100 / 1024 Hz.
        Assert.Equal(43.06640625f, d.Processor.getBandWidth());
        Assert.Equal(1024f / 44100f, d.Processor.framePeriod);
    }

    [Theory]
    [InlineData(0.49f, 0)]     // below half a bin
    [InlineData(2.5f, 2)]      // halves go to the even neighbour
    [InlineData(3.5f, 4)]
    [InlineData(2.51f, 3)]
    [InlineData(511.5f, 512)]  // the top, 512 - 0.5, still rounds
    [InlineData(511.6f, 512)]  // above it: half the buffer
    public void A_frequency_maps_to_the_nearest_bin_with_halves_to_even(float freq, int index)
    {
        // At 1024 Hz with 1024 samples a bin is 1 Hz wide, so the rounding is visible directly.
        using var d = new Detector(new AudioClip("slow", new float[2048], 1, 1024));
        d.Step();
        Assert.Equal(index, d.Processor.freqToIndex(freq));
    }

    /// <summary>Silence after the first frame, a tempo lag forced through the autocorrelation, a score ring of one value.</summary>
    private static Detector Primed(int lag, int now, float ringValue = 5f)
    {
        // The frame has to run before the arrays are overwritten, and its beats and log lines are
        // cleared afterwards so that a test sees just its own frame. The single 1 in the
        // autocorrelation outputs makes that lag the strongest; a lag of 0 leaves them all zero.
        // With sinceLast at 100 the minimum gap between beats cannot hold back a beat for the
        // short lags used here.
        var d = new Detector(new AudioClip("silence", new float[44100], 1, 44100));
        d.Step();
        var p = d.Processor;
        Array.Fill(p.spec, -2.5f);
        Array.Clear(p.auco!.outputs);
        if (lag > 0)
            p.auco.outputs[lag] = 1f;
        Array.Fill(p.scorefun, ringValue);
        p.now = now;
        p.sinceLast = 100;
        d.BeatFrames.Clear();
        d.Host.LogLines.Clear();
        return d;
    }

    /// <summary>
    /// One frame as the lag gives 60 / 0.02322 = 2584 bpm. With no lag found the division is by
    /// zero, which for floats is infinity and not an exception.
    /// </summary>
    [Theory]
    [InlineData(20, "129 bpm")]
    [InlineData(1, "2584 bpm")]
    [InlineData(0, "Infinity bpm")]
    public void The_tempo_line_is_sixty_over_the_lags_time_rounded(int lag, string line)
    {
        using var d = Primed(lag, now: 3);
        d.Step();
        Assert.Equal([line], d.Host.LogLines);
    }

    [Theory]
    [InlineData(0, false, true)]   // the current frame is the lowest index holding the maximum
    [InlineData(7, false, false)]  // a tie with index 0: index 0 is picked, so no beat
    [InlineData(7, true, true)]    // lower entries before it: the current frame is the earliest maximum
    public void On_a_tie_the_lowest_index_is_picked_so_only_the_earliest_maximum_beats(int now, bool lowerBefore, bool beat)
    {
        using var d = Primed(lag: 10, now);
        // Fills entries 0 to now - 1 with 4, below the 5 held by the rest, so index 7 becomes the
        // first to hold the maximum.
        if (lowerBefore)
            Array.Fill(d.Processor.scorefun, 4f, 0, now);
        d.Step();
        Assert.Equal(beat ? 1 : 0, d.BeatFrames.Count);
        // The ring of beat marks is written at the same index, 1 for a beat and 0 for none.
        Assert.Equal(beat ? 1f : 0f, d.Processor.dobeat[now]);
    }

    /// <summary>
    /// The counter goes up before it is compared. From 4 it becomes 5, which is not above 20 / 4 =
    /// 5; from 5 it becomes 6, which is.
    /// </summary>
    [Theory]
    [InlineData(4, false)]  // 5 frames since the last beat is not more than 20 / 4
    [InlineData(5, true)]
    public void A_beat_needs_more_than_a_quarter_of_the_tempo_lag_since_the_last(int sinceLastBefore, bool beat)
    {
        using var d = new Detector(ClickTrack(20));
        // Frames 0 to 799 have run, so the next one is 800, a click frame. The beat at 780 shows
        // that the detector had locked on, which means a missing beat at 800 comes from the
        // changed counter alone.
        d.Step(800);
        Assert.Contains(780, d.BeatFrames);
        d.Processor.sinceLast = sinceLastBefore;
        d.Step();
        Assert.Equal(beat, d.BeatFrames.Contains(800));
        Assert.Equal("129 bpm", d.LastLine);
    }

    /// <summary>
    /// Listeners receive the processor's own array, not a copy. One that wants to keep a frame's
    /// values must copy them, because the next frame writes into the same array.
    /// </summary>
    [Fact]
    public void The_spectrum_event_carries_the_same_band_array_every_frame()
    {
        using var d = new Detector(ClickTrack(20));
        var seen = new List<float[]>();
        d.Processor.onSpectrum.AddListener(seen.Add);
        d.Step(3);
        Assert.Equal(3, seen.Count);
        Assert.All(seen, a => Assert.Same(d.Processor.averages, a));
    }

    [Fact]
    public void The_tempo_weights_are_zero_at_lag_zero_and_nearly_flat_over_the_other_lags()
    {
        var framePeriod = 1024f / 44100f;
        // A table for 100 lags. The last argument works out to 43.07, the width of a bin in Hz at
        // this buffer size and rate.
        var auco = new Autoco(100, 0.997f, framePeriod, 2f / 1024 * 44100 * 0.5f);
        Assert.Equal(0f, auco.rweight[0]);
        // Lag 0 stands for no time at all, so its tempo is infinite, and the zero weight keeps it
        // from ever being chosen as the strongest lag.
        Assert.True(float.IsPositiveInfinity(auco.bpms[0]));
        Assert.All(auco.rweight.Skip(1), w => Assert.InRange(w, 0.99f, 1f));
        Assert.Equal(60f / (20 * framePeriod), auco.bpms[20]);
        Assert.True(float.IsPositiveInfinity(auco.avgBpm()));
    }

    [Fact]
    public void The_heard_player_starts_after_the_delay_or_at_once_with_no_delay()
    {
        using var host = new HeadlessHost();
        var clip = ClickTrack(20, seconds: 10);
        // Adds a heard player together with a detector that listens to a separate player of the
        // same clip. The delay is part of both object names, which keeps the two pairs apart.
        AudioPlayer Heard(float delay)
        {
            var heard = new AudioPlayer { clip = clip };
            host.Add("Heard" + delay.ToString(CultureInfo.InvariantCulture), heard);
            host.Add("Detector" + delay.ToString(CultureInfo.InvariantCulture),
                new AudioProcessor { audioSource = new AudioPlayer { clip = clip }, audioPlay = heard, timeDelay = delay });
            return heard;
        }
        var delayed = Heard(2f);
        var now = Heard(0f);
        host.Step();
        Assert.True(now.isPlaying);
        Assert.False(delayed.isPlaying);
        // A little over the two seconds, so that rounding in the summed frame times cannot leave
        // the start one frame away.
        host.StepSeconds(2.05f);
        Assert.True(delayed.isPlaying);
    }

    [Fact]
    public void Tap_tempo_counts_the_milliseconds_between_taps()
    {
        using var d = new Detector(null);
        // Quarter-second frames make the tap intervals round numbers, 250 ms a frame.
        d.Host.FrameTime = 0.25f;
        d.Step();
        var start = d.Processor.lastT;
        d.Step(2);
        d.Processor.tapTempo();
        d.Step(4);
        d.Processor.tapTempo();

        var p = d.Processor;
        // The first tap comes two frames after start and adds 500 ms, the second four frames later
        // and adds 1000. That leaves a last difference of 1000, two entries and a sum of 1500.
        Assert.Equal((1500L, 1000L, 2L, 1500L), (p.lastT - start, p.diff, p.entries, p.sum));
        Assert.Equal(p.lastT, p.nowT);
        // Wall-clock ticks are 100 ns long, so 10,000 of them make a millisecond.
        Assert.Equal(d.Host.Engine.Time.WallClockTicks / 10000, p.getCurrentTimeMillis());
    }

    [Fact]
    public void The_helpers_map_constrain_and_copy()
    {
        var p = new AudioProcessor();
        Assert.Equal(15f, p.map(0.5f, 0f, 1f, 10f, 20f));
        Assert.Equal((0f, 1f, 0.5f), (p.constrain(-1f, 0f, 1f), p.constrain(2f, 0f, 1f), p.constrain(0.5f, 0f, 1f)));
        Assert.Equal([1.5, -2.0], p.toDoubleArray([1.5f, -2f])!);
        // An empty array comes back as null, not as an empty array, so callers have to allow for
        // that.
        Assert.Null(p.toDoubleArray([]));
    }

    [Fact]
    public void A_beat_bound_in_the_scene_file_recolours_the_main_camera_with_three_draws_from_the_shared_generator()
    {
        using var host = new HeadlessHost(frameTime: 1024f / 44100f);
        host.LoadSceneText("""
        { "objects": [
          { "name": "Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
          { "name": "Detector", "components": [
            { "type": "Camera", "depth": -1 },
            { "type": "AudioPlayer" },
            { "type": "AudioProcessor", "audioSource": "@Detector", "gThresh": 0.1,
              "onBeat": ["@Detector#AudioProcessor.changeCameraColor"] } ] } ] }
        """, "BeatDetect");
        var source = host.FindObject("Detector")!.GetComponent<AudioPlayer>()!;
        // The scene file gives its player no clip, so the song is set here before the first frame
        // runs.
        source.clip = ClickTrack(20);
        var processor = host.Find<AudioProcessor>()!;
        var beats = 0;
        processor.onBeat.AddListener(() => beats++);
        // Stops at the first beat, since a second one would draw three more numbers and change the
        // colour again. The limit of 300 frames ends the loop if no beat comes.
        for (var frame = 0; frame < 300 && beats == 0; frame++)
        {
            source.timeSamples = frame * 1024;
            host.Step();
        }

        Assert.Equal(1, beats);
        // A fresh generator with seed 1 replays the numbers the host's shared one gave. This holds
        // as long as nothing else in the scene draws before the beat, and the order of the draws
        // is red, green, blue.
        var expected = new SharedRandom(1);
        var colour = new Rgba(expected.Value, expected.Value, expected.Value, 1f);
        Assert.Equal(colour, host.FindObject("Camera")!.GetComponent<Camera>()!.backgroundColor);
        // The colour goes to the camera tagged MainCamera, but the clear mode is set on the camera
        // that sits beside the detector. The scene has two cameras to tell these apart.
        Assert.Equal(CameraClearMode.SolidColor, host.FindObject("Detector")!.GetComponent<Camera>()!.clearFlags);
    }
}
