using Duskride.Sim.Soak;

namespace Duskride.Integration.Tests;

/// <summary>
/// The cheap part of the soak benchmark: round trip after round trip leaves nothing of the finished scenes behind.
/// Counted at the same moment of each cycle (the first frame of the run scene), after a full collection.
/// </summary>
public sealed class SoakCycleTests
{
    [Theory]
    [InlineData("sun")]
    [InlineData("moon")]
    [InlineData("beat")]
    public void Twenty_round_trips_leave_as_many_scene_objects_and_ads_as_two(string route)
    {
        using var cycle = new SceneCycle(SoakRoute.Find(route)!);
        cycle.PlayCycles(2);
        var objectsAfterTwo = cycle.Census.Reachable();
        var adsAfterTwo = cycle.StandInAds;

        cycle.PlayCycles(18);
        Assert.Equal(20, cycle.Cycles);
        Assert.Equal(objectsAfterTwo, cycle.Census.Reachable());
        Assert.Equal(adsAfterTwo, cycle.StandInAds);
        // The scene itself is all that is left: nothing destroyed is still reachable beyond what the last change let go of.
        Assert.InRange(objectsAfterTwo - cycle.Engine.World.AllObjects.Count, 0, 20);
    }
}
