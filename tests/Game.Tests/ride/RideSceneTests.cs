/*
 * Runs the fixture ride scene as a whole, first checking its opening state and then playing one
 * ride from countdown to menu. The long test drives the scene through its own buttons and the
 * frame clock, so it shows that the parts work together in order: start, crash, offer, continue,
 * second crash, give up.
 */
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
        ride.Host.Step();
        // The whole log is compared, so an extra line on the first frame would fail as well.
        Assert.Equal(["============ START ============"], ride.Host.LogLines);
    }

    [Fact]
    public void A_whole_ride_counts_down_rides_crashes_takes_the_video_offer_rides_on_and_finally_gives_up()
    {
        // A fixed seed keeps the spawned traffic the same from run to run, so the crashes come at
        // repeatable times.
        using var ride = new RideFixture(seed: 5);
        Button Button(string path) => ride.Obj(path).GetComponent<Button>()!;

        ride.StepUntil(() => ride.StageMove.beginGame);
        ride.Host.Raw.fire1Held = true;
        // Allows 3600 frames, one minute of riding, since three hits from spawned traffic can take
        // longer than the default limit.
        ride.StepUntil(() => ride.Car.crash, limit: 60 * 60);
        var scoredBeforeTheCrash = ride.Counter.playerScore;
        var scoreShown = ride.Score.text;
        ride.StepUntil(() => ride.DieCanvas.ActiveSelf);

        Button("DieCanvas/Offer/VideoButton").Click();
        ride.Host.StepSeconds(2f);
        // Evaluated here because these objects no longer exist after the menu scene has loaded.
        var frozen = !ride.Vehicle.ActiveSelf && ride.Cars.Count == 0 && ride.Host.Engine.Scenes.activeSceneName == RideFixture.Scene;
        // The panel is shown by hand, as no video is played here; its continue button then brings
        // the ride back.
        ride.RewardPanel.SetActive(true);
        ride.Host.Step();
        Button("RewardCanvas/RewardPanel/ContinueButton").Click();
        ride.Host.StepSeconds(1f);
        var ridingAgain = ride.Vehicle.ActiveSelf && !ride.DieCanvas.ActiveSelf && !ride.RewardPanel.ActiveSelf && ride.Car.playerHealth == 3;

        ride.StepUntil(() => ride.Car.crash, limit: 60 * 60);
        ride.StepUntil(() => ride.DieCanvas.ActiveSelf);
        Button("DieCanvas/Offer/GiveUpButton").Click();
        ride.Host.Step();

        Assert.True(scoredBeforeTheCrash > 0);
        Assert.Equal(scoredBeforeTheCrash.ToString(System.Globalization.CultureInfo.InvariantCulture), scoreShown);
        Assert.True(frozen);
        Assert.True(ridingAgain);
        Assert.Equal("MenuFixture", ride.Host.Engine.Scenes.activeSceneName);
        Assert.Equal(2, ride.Host.LogLines.Count(l => l == "================ DIE ================"));
        Assert.Empty(ride.Host.Diagnostics);
    }
}
