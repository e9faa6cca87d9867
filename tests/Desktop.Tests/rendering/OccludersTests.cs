using System.Numerics;

namespace Duskride.Desktop.Tests;

public sealed class OccludersTests
{
    private static readonly Vector3 Min = new(-1, 0, -2);
    private static readonly Vector3 Max = new(1, 2, 2);

    [Theory]
    [InlineData(0, 1, -5, 0, 1, 5, true)]    // straight through, as a truck between camera and rider
    [InlineData(0, 1, 0, 0, 1, 5, true)]     // the camera inside the box
    [InlineData(0, 1, -5, 0, 1, -3, false)]  // stops short of it
    [InlineData(3, 1, -5, 3, 1, 5, false)]   // passes beside it
    [InlineData(0, 3, -5, 0, 2.5, 5, false)] // passes over it, as the high camera looks down past a car
    [InlineData(-3, 1, 0, 3, 1, 0, true)]    // across it
    public void A_segment_meets_a_box_only_where_it_crosses_it(float ax, float ay, float az, float bx, float by, float bz, bool crosses) =>
        Assert.Equal(crosses, Occluders.SegmentCrossesBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Min, Max));
}
