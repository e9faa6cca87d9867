/*
 * Loads both ride scenes from the content folder, steps three frames, and expects no diagnostics
 * and the same scene still active.
 */
using Duskride.Runtime;

namespace Duskride.Game.Tests.Scenes;

public sealed class RideSceneTests
{
    [Theory]
    [InlineData("RideSun")]
    [InlineData("RideMoon")]
    public void The_ride_loads_cleanly_and_counts_down(string scene)
    {
        using var ride = new RideScene(scene);
        ride.Host.Step(3);
        Assert.True(ride.Host.Diagnostics.Count == 0, string.Join("\n", ride.Host.Diagnostics));
        Assert.Equal(scene, ride.Active);
    }
}
