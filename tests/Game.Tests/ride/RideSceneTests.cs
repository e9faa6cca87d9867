using Duskride.Runtime;

namespace Duskride.Game.Tests.Ride;

public sealed class RideSceneTests
{
    [Fact]
    public void The_fixture_ride_loads_cleanly_and_opens_frozen_with_the_countdown_showing()
    {
        using var ride = new RideFixture();

        Assert.Empty(ride.Host.Diagnostics);
        Assert.Equal(0f, ride.Host.Engine.Time.TimeScale);
        Assert.True(ride.Obj("HUD/Countdown").ActiveSelf);
        Assert.False(ride.DieCanvas.ActiveSelf);
        Assert.False(ride.GameOver.ActiveSelf);
        ride.Host.Step();
        Assert.Equal(["============ START ============"], ride.Host.LogLines);
    }
}
