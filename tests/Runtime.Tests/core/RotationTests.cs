namespace Duskride.Runtime.Tests.Core;

public sealed class RotationTests
{
    private static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-3f)
    {
        Assert.True((expected - actual).Magnitude < tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 90, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 300)]
    [InlineData(300, 359, 1)] // just below 360 stays there instead of turning negative
    [InlineData(0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var back = Rotation.Euler(x, y, z).EulerAngles;
        Near(new Vec3(x, y, z), back, 0.05f);
        Assert.All(new[] { back.x, back.y, back.z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Negative_angles_read_back_as_their_turn_in_0_to_360() =>
        Near(new Vec3(350, 270, 0), Rotation.Euler(-10, -90, 0).EulerAngles, 0.05f);

    [Fact]
    public void Euler_turns_about_z_then_x_then_y()
    {
        // z first: right goes up, then x turns up into forward. Turning x first would leave right alone.
        Near(Vec3.Forward, Rotation.Euler(90, 0, 90) * Vec3.Right);
        // x before y: forward pitches down and the yaw turns nothing. y first would give right.
        Near(new Vec3(0, -1, 0), Rotation.Euler(90, 90, 0) * Vec3.Forward);
        Near(Vec3.Right, Rotation.Euler(0, 90, 0) * Vec3.Forward);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(2f, 90f)]
    public void Slerp_and_lerp_clamp_their_factor(float t, float expectedYaw)
    {
        var a = Rotation.Identity;
        var b = Rotation.Euler(0, 90, 0);
        Assert.Equal(expectedYaw, Rotation.Slerp(a, b, t).EulerAngles.y, 0.05f);
        Assert.Equal(expectedYaw, Rotation.Lerp(a, b, t).EulerAngles.y, 0.05f);
    }

    [Fact]
    public void LookRotation_points_forward_at_the_target_direction()
    {
        var dir = new Vec3(1, 0, 1).Normalized;
        Near(dir, Rotation.LookRotation(dir, Vec3.Up) * Vec3.Forward);
    }
}
