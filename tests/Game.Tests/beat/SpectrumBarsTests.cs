/*
 * Checks how SpectrumBars turns band levels into bar heights. Meter builds a host with two bars
 * and a started meter, and the tests feed levels through ShowBands, stepping the host between
 * calls because sinking depends on frame time. Heights run from 1 to 9.
 */
using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Beat;

public sealed class SpectrumBarsTests
{
    private static (HeadlessHost Host, SpectrumBars Meter, SceneObject[] Bars) Meter()
    {
        var host = new HeadlessHost();
        SceneObject[] bars = [host.Add("Narrow"), host.Add("Wide")];
        // With peakFall at 0 a band's peak stays at its loudest level, so later levels can be
        // compared with a fixed reference.
        var meter = new SpectrumBars { bars = bars, minHeight = 1f, maxHeight = 9f, fallSpeed = 2f, peakFall = 0f };
        host.Add("Meter", meter);
        host.Step();
        return (host, meter, bars);
    }

    [Fact]
    public void Each_bar_is_measured_against_its_own_bands_peak_so_a_narrow_band_stands_as_tall_as_a_wide_one()
    {
        var (host, meter, bars) = Meter();
        // The tuple itself cannot be disposed, so each test takes over the host here.
        using var _ = host;
        meter.ShowBands([0.0001f, 0.25f]);
        Assert.Equal([9f, 9f], bars.Select(b => b.LocalScale.y));

        // Half the peak reads as half the height above the floor, once the earlier bar has sunk that far.
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            // Half the peak gives 1 + 0.5 * 8 = 5. Sinking there takes 0.25 s, or 15 frames, so 40
            // are ample.
            meter.ShowBands([0.00005f, 0.125f]);
        }
        Assert.Equal(5f, bars[0].LocalScale.y, 0.01f);
        Assert.Equal(5f, bars[1].LocalScale.y, 0.01f);
        Assert.Equal(1f, bars[0].LocalScale.x);
    }

    [Fact]
    public void After_a_loud_frame_silence_lets_the_bars_sink_at_their_speed_and_a_paused_game_holds_them()
    {
        var (host, meter, bars) = Meter();
        using var _ = host;
        meter.ShowBands([1f, 1f]);
        host.Step();
        // A level that is not a number must act as silence, so both bars sink alike.
        meter.ShowBands([0f, float.NaN]);
        // One frame of 1/60 s at two heights a second: 1/30 of the range, 8 units.
        Assert.Equal(9f - 8f / 30f, bars[0].LocalScale.y, 0.001f);
        Assert.Equal(bars[0].LocalScale.y, bars[1].LocalScale.y);

        host.Engine.Time.TimeScale = 0f;
        host.Step();
        var held = bars[0].LocalScale.y;
        meter.ShowBands([0f, 0f]);
        Assert.Equal(held, bars[0].LocalScale.y);
    }
}
