/*
 * Checks play positions and mixing on a ramp clip whose sample values tell where they were read.
 * While no device is attached, the frame moves the position by real time; once DeviceAttached is
 * set, only Mix moves it. Player builds the usual setup, in which one frame of 0.1 s is worth 100
 * samples at pitch 1.
 */
namespace Duskride.Runtime.Tests.Audio;

public sealed class AudioTests
{
    // One second of a mono clip at 1000 Hz: sample i holds i / 1000, so a mix shows where the position was.
    private static AudioClip Ramp(int frequency = 1000, int channels = 1)
    {
        var data = new float[frequency * channels];
        for (var i = 0; i < data.Length; i++)
            data[i] = i / (float)data.Length;
        return new AudioClip("ramp", data, channels, frequency);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why the tests wrap their
    /// bodies in using (host).
    /// </summary>
    private static (HeadlessHost Host, AudioPlayer Player) Player(AudioClip clip, bool loop = false)
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var player = new AudioPlayer { clip = clip, loop = loop };
        host.Add("Speaker", player);
        return (host, player);
    }

    [Fact]
    public void Without_a_device_the_play_position_follows_real_time_even_at_time_scale_0()
    {
        var (host, player) = Player(Ramp());
        using (host)
        {
            player.Play();
            host.Engine.Time.TimeScale = 0;
            host.Step(3);
            // Three frames of 0.1 s at 1000 Hz make 300 samples; the time scale plays no part.
            Assert.Equal(300, player.timeSamples, 1.0);
            Assert.Equal(0.3f, player.time, 1e-3f);
            Assert.True(player.isPlaying);
        }
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end_and_a_looping_one_wraps()
    {
        var (host, once) = Player(Ramp());
        using (host)
        {
            var looping = new AudioPlayer { clip = once.clip, loop = true };
            host.Add("Loop", looping);
            once.Play();
            looping.Play();
            // 1.2 s of a 1 s clip: the plain player has ended and reads 0, while the looping one
            // stands at 1200 - 1000 = 200.
            host.Step(12);
            Assert.False(once.isPlaying);
            Assert.Equal(0, once.timeSamples);
            Assert.True(looping.isPlaying);
            Assert.Equal(200, looping.timeSamples, 1.0);
        }
    }

    [Fact]
    public void Pause_holds_the_position_stop_rewinds_and_pitch_scales_the_speed()
    {
        var (host, player) = Player(Ramp());
        using (host)
        {
            player.pitch = 2f;
            player.Play();
            host.Step(2);
            // 0.2 s × 1000 Hz × pitch 2 = 400 samples.
            Assert.Equal(400, player.timeSamples, 1.0);
            player.Pause();
            host.Step(2);
            Assert.Equal(400, player.timeSamples, 1.0);
            Assert.False(player.isPlaying);
            player.Play(); // resumes a paused player
            host.Step();
            // Resuming goes on from 400 and adds 200 for one frame, rather than starting over.
            Assert.Equal(600, player.timeSamples, 1.0);
            player.Stop();
            Assert.Equal(0, player.timeSamples);
            Assert.False(player.isPlaying);
        }
    }

    [Fact]
    public void PlayDelayed_starts_from_the_top_once_the_delay_has_passed()
    {
        var (host, player) = Player(Ramp());
        using (host)
        {
            player.PlayDelayed(0.25f);
            // 0.2 s is still within the delay of 0.25 s.
            host.Step(2);
            Assert.Equal(0, player.timeSamples);
            host.Step(); // the delay ends half-way through this frame
            // The third frame ends at 0.3 s, and only the 0.05 s after the delay counts: 50
            // samples.
            Assert.Equal(50, player.timeSamples, 1.0);
        }
    }

    [Fact]
    public void Disabling_the_player_stops_it()
    {
        var (host, player) = Player(Ramp());
        using (host)
        {
            player.Play();
            host.Step();
            player.enabled = false;
            Assert.False(player.isPlaying);
        }
    }

    [Fact]
    public void Mix_writes_stereo_at_the_output_rate_and_moves_the_position_with_it()
    {
        var (host, player) = Player(Ramp());
        using (host)
        {
            var mixer = host.Engine.Audio;
            mixer.DeviceAttached = true;
            player.volume = 0.5f;
            player.Play();
            // Two floats per output frame, left then right, so this holds 200 frames.
            var output = new float[2 * 200];
            mixer.Mix(output, 2000); // 0.1 s at twice the clip's rate: each clip sample spans two output frames

            Assert.Equal(100, player.timeSamples, 1.0);
            Assert.Equal(0f, output[0], 1e-6f);
            Assert.Equal(output[0], output[1]); // a mono clip plays on both sides
            // Output frame 100 falls on clip sample 50, value 0.05, which half volume brings to
            // 0.025.
            Assert.Equal(0.5f * 50 / 1000f, output[2 * 100], 1e-4f);
            // Frame 199 falls at 99.5, between two samples, so the mix must blend them: 0.0995 ×
            // 0.5 = 0.04975. Taking sample 99 alone would give 0.0495, outside the tolerance.
            Assert.Equal(0.5f * 99.5f / 1000f, output[2 * 199], 1e-4f);

            host.Step(); // a device does the moving now, not the frame
            Assert.Equal(100, player.timeSamples, 1.0);
        }
    }

    [Fact]
    public void A_destroyed_clip_has_no_samples_and_reads_as_silence()
    {
        var clip = Ramp();
        var buffer = new float[4];
        Assert.True(clip.GetData(buffer, 10));
        // The second argument of GetData is the sample to start from, so the buffer begins with
        // sample 10.
        Assert.Equal(10 / 1000f, buffer[0], 1e-6f);
        Assert.Equal(1f, clip.length);

        clip.Destroy();
        Assert.True(clip.IsDestroyed);
        Assert.Equal(0, clip.samples);
        Assert.False(clip.GetData(buffer, 0));
        // The buffer still held samples from the first read, so the zeros show that a failed read
        // overwrites it.
        Assert.All(buffer, v => Assert.Equal(0f, v));
    }
}
