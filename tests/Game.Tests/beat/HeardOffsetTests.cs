/*
 * Checks that HeardOffset shifts a playing song by the calibrated audio delay minus the picture
 * delay. Two players start the same clip together and only one is given to HeardOffset, so the gap
 * between their times is the shift itself. Without a LatencyOffsets service the song keeps plain
 * time.
 */
using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Beat;

public sealed class HeardOffsetTests
{
    [Theory]
    // Speakers 120 ms late and a screen 20 ms late: the heard song runs 100 ms ahead from its start.
    [InlineData(120, 20, 0.1)]
    // A screen slower than the speakers holds the song back instead.
    [InlineData(0, 50, -0.05)]
    [InlineData(30, 30, 0.0)]
    public void The_heard_song_leads_the_picture_by_the_calibrated_offsets_from_its_start(int audioMs, int visualMs, double lead)
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        // Set before the components are added, so the offsets are there from their first frame.
        host.Engine.Services.Set(new LatencyOffsets { AudioMs = audioMs, VisualMs = visualMs });
        var heard = new AudioPlayer { clip = new AudioClip("song", new float[44100 * 10], 1, 44100) };
        var other = new AudioPlayer { clip = heard.clip };
        host.Add("Heard", heard);
        host.Add("Other", other);
        host.Add("Latency", new HeardOffset { heard = heard });
        heard.PlayDelayed(0.5f);
        other.PlayDelayed(0.5f);

        host.StepSeconds(2f);

        // The tolerance is just over one frame of 0.01 s, as playback may be a frame out either
        // way.
        Assert.InRange(heard.time - other.time, lead - 0.011, lead + 0.011);
        Assert.True(heard.isPlaying);
    }

    [Fact]
    public void Without_calibration_nothing_moves()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var heard = new AudioPlayer { clip = new AudioClip("song", new float[44100 * 10], 1, 44100) };
        host.Add("Heard", heard);
        host.Add("Latency", new HeardOffset { heard = heard });
        heard.Play();
        host.StepSeconds(1f);
        Assert.InRange(heard.time, 0.99f, 1.01f);
    }
}
