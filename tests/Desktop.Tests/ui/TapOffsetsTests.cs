namespace Duskride.Desktop.Tests.Ui;

public sealed class TapOffsetsTests
{
    private const double First = 1.2;
    private const double Period = 0.6;

    private static TapOffsets Tapped(params double[] lateBy)
    {
        var taps = new TapOffsets();
        for (var i = 0; i < lateBy.Length; i++)
            taps.Add(First + (i + 1) * Period + lateBy[i], First, Period);
        return taps;
    }

    [Theory]
    // Steady taps 40 ms late, with one wild tap that must not move the result.
    [InlineData(new[] { 0.04, 0.041, 0.039, 0.04, 0.25, 0.04, 0.038, 0.042 }, 40)]
    // Early taps count against the next beat, not as most of a period late.
    [InlineData(new[] { -0.03, -0.03, -0.031, -0.029, -0.03, -0.03, -0.03, -0.03 }, -30)]
    // An even count takes the middle two: 10 and 20 ms give 15.
    [InlineData(new[] { 0.0, 0.01, 0.02, 0.03 }, 15)]
    [InlineData(new double[0], 0)]
    public void The_offset_is_the_median_of_the_taps_against_the_nearest_beat(double[] lateBy, int medianMs)
    {
        var taps = Tapped(lateBy);
        Assert.Equal(medianMs, taps.MedianMs);
        Assert.Equal(lateBy.Length >= TapOffsets.Needed, taps.Enough);
    }

    [Fact]
    public void A_tap_long_before_the_first_beat_is_not_counted()
    {
        var taps = new TapOffsets();
        taps.Add(0.2, First, Period);
        Assert.Equal(0, taps.Count);
    }
}
