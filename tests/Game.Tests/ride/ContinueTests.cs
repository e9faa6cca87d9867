/*
 * Checks how a crashed ride is frozen by the video offer, resumed by continuing or left by giving
 * up. Many tests start from Crashed, which spends the last health point, then take the offer, step
 * the host and judge the outcome with Frozen. Timing matters: the run ends about a second after
 * the final hit and the end scene loads about a second after that, so a test acts inside one of
 * these gaps and then steps past its end. The last tests cover the lifetime of the UIManager
 * instance and the freeze set off by the reward panel.
 */
using Duskride.Game.Ride;
using Duskride.Game.Services;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Ride;

public sealed class ContinueTests
{
    /// <summary>
    /// Compared with whole log lines, so the text has to match what the run logs at its end
    /// character for character.
    /// </summary>
    private const string Die = "================ DIE ================";

    /// <summary>A ride whose vehicle has one health point left and has just taken the final hit.</summary>
    private static RideFixture Crashed()
    {
        var ride = new RideFixture();
        // Set before the first frame so that the run begins with this health and a single hit is
        // the final one.
        ride.Car.maxHealth = 1;
        ride.Go();
        ride.Host.Step();
        ride.PlaceCar(0, ride.Vehicle.Position.z);
        ride.Host.Step(2);
        Assert.True(ride.Car.crash);
        return ride;
    }

    /// <summary>
    /// Holds when all four parts have stopped. A ride with just the vehicle hidden does not count
    /// as frozen, and a missing object throws in Obj instead of reading as frozen.
    /// </summary>
    private static bool Frozen(RideFixture ride) =>
        !ride.Vehicle.ActiveSelf && !ride.Obj("Spawner").ActiveSelf && !ride.Obj("StageMover").ActiveSelf && !ride.EngineSound.isPlaying;

    private static void Click(RideFixture ride, string button) => ride.Obj(button).GetComponent<Button>()!.Click();

    [Fact]
    public void The_video_offer_during_the_crash_second_freezes_the_ride_so_the_run_does_not_end()
    {
        using var ride = Crashed();
        // Far ahead of the vehicle, so this car cannot touch it; it is here to show that the offer
        // clears the traffic.
        ride.PlaceCar(2, 30);
        ride.Host.StepSeconds(0.5f);

        ride.Video.ShowVideo();
        ride.Host.Step();
        // Read one frame after the offer. Three more seconds would use up the rest of the crash
        // second if the timer still ran, so an equal value at the end proves that it stands still.
        var timer = ride.Car.timerCrash;
        ride.Host.StepSeconds(3f);

        Assert.True(Frozen(ride));
        Assert.Empty(ride.Cars);
        Assert.False(ride.DieCanvas.ActiveSelf);
        Assert.DoesNotContain(Die, ride.Host.LogLines);
        Assert.Equal(RideFixture.Scene, ride.Host.Engine.Scenes.activeSceneName);
        Assert.Equal(timer, ride.Car.timerCrash);
    }

    [Fact]
    public void Taking_the_offer_after_the_run_ended_keeps_the_end_scene_from_loading()
    {
        using var ride = Crashed();
        ride.StepUntil(() => ride.Host.LogLines.Contains(Die));
        Assert.True(ride.DieCanvas.ActiveSelf);

        Click(ride, "DieCanvas/Offer/VideoButton");
        // The end scene is due about one second after the run ended, so two seconds would reveal a
        // load that was still pending.
        ride.Host.StepSeconds(2f);

        Assert.True(Frozen(ride));
        Assert.False(ride.DieCanvas.ActiveSelf);
        Assert.Equal(RideFixture.Scene, ride.Host.Engine.Scenes.activeSceneName);
    }

    [Fact]
    public void Continuing_puts_the_vehicle_back_upright_at_its_start_with_full_health_and_the_ride_goes_on_at_its_kept_speed()
    {
        using var ride = new RideFixture();
        ride.Car.maxHealth = 2;
        var start = ride.Vehicle.Position;
        ride.Go(traffic: true);
        ride.Host.Raw.fire1Held = true;
        ride.Host.StepSeconds(1f);
        for (var i = 0; i < 2; i++)
        {
            ride.PlaceCar(ride.Vehicle.Position.x, ride.Vehicle.Position.z);
            // Longer than the 1.2 second guard after a hit, so the second car counts. After that
            // final hit it also lands between the end of the run at about 1 s and the scene load
            // at about 2 s, where the offer can still stop the load.
            ride.Host.StepSeconds(1.3f);
        }
        Assert.True(ride.Car.crash);
        ride.Video.ShowVideo();
        ride.Host.Step();
        var speed = ride.StageMove.speedPlayer;
        var spawnTimer = ride.Spawner.timer;
        var stageZ = ride.Stage.Position.z;

        ride.Continue.DoContinue();
        // Taken before the next step, which shows that DoContinue itself restores these values and
        // does not leave them to a later frame.
        var restored = (ride.Vehicle.Position, ride.Vehicle.Rotation, ride.Car.playerHealth);
        var timerOnReturn = ride.Spawner.timer;
        ride.Host.Step();

        Assert.Equal((start, Rotation.Identity, 2), restored);
        Assert.Equal(spawnTimer, timerOnReturn);
        Assert.Equal(1f, ride.HealthBar.fillAmount);
        Assert.False(ride.Car.crash);
        Assert.Equal(1f, ride.Car.timerCrash);
        Assert.True(ride.Car.canSpawn);
        Assert.True(ride.EngineSound.isPlaying);
        Assert.True(ride.Vehicle.ActiveSelf && ride.Obj("Spawner").ActiveSelf && ride.Obj("StageMover").ActiveSelf);
        Assert.True(speed > 10f);
        // One frame of 1/60 s first raises the speed by 3/60 and then moves the stage back by the
        // new speed times 1/60. At a kept speed of 13 that is 13.05 / 60, or about 0.2175 units.
        Assert.Equal(stageZ - (speed + 3f / 60f) / 60f, ride.Stage.Position.z, 1e-3f);
    }

    [Fact]
    public void A_continued_run_plays_by_the_same_rules_so_it_can_be_hit_and_can_end_again()
    {
        using var ride = Crashed();
        ride.StepUntil(() => ride.Host.LogLines.Contains(Die));
        Click(ride, "DieCanvas/Offer/VideoButton");
        ride.Host.Step();

        ride.Continue.DoContinue();
        // Both flags have to be cleared by the call: a leftover playerGotHit would make the next
        // car be ignored, and a leftover dieOnce would keep the run from ending a second time.
        Assert.False(ride.Car.playerGotHit);
        Assert.False(ride.Car.dieOnce);
        ride.Host.Step();
        ride.PlaceCar(ride.Vehicle.Position.x, ride.Vehicle.Position.z);
        ride.Host.Step(2);
        Assert.True(ride.Car.crash);
        ride.StepUntil(() => ride.Host.Engine.Scenes.activeSceneName == "EndFixture");

        Assert.Equal(2, ride.Host.LogLines.Count(l => l == Die));
    }

    [Fact]
    public void Continuing_twice_repeats_the_resets_and_restarts_the_engine_sound()
    {
        using var ride = Crashed();
        ride.Video.ShowVideo();
        ride.Continue.DoContinue();
        ride.Host.Step(10);
        // Spoils the state by hand while the ride is running, so the second call has something
        // visible to reset.
        ride.Car.playerHealth = 0;
        ride.EngineSound.Stop();

        ride.Continue.DoContinue();

        Assert.Equal(1, ride.Car.playerHealth);
        Assert.True(ride.EngineSound.isPlaying);
    }

    [Fact]
    public void Without_a_live_game_over_panel_the_video_offer_does_nothing_at_all()
    {
        using var ride = Crashed();
        ride.Host.World.Destroy(ride.DieCanvas);
        // The offer normally removes traffic, so this car staying alive shows that the call did
        // nothing, not even part of its work.
        var car = ride.PlaceCar(2, 30);
        ride.Host.Step();

        ride.Video.ShowVideo();
        ride.Host.Step();

        Assert.True(ride.Vehicle.ActiveSelf);
        Assert.True(ride.EngineSound.isPlaying);
        Assert.True(car.IsAlive);
    }

    [Theory]
    [InlineData("DieCanvas/Offer/GiveUpButton", "none")]
    [InlineData("DieCanvas/Offer/GiveUpButton", "dead")]
    [InlineData("DieCanvas/Offer/GiveUpButton", "live")]
    [InlineData("UIManager", "none")]
    public void Giving_up_loads_the_named_scene_and_shows_the_interstitial_of_a_live_manager(string via, string manager)
    {
        using var ride = Crashed();
        var network = new Duskride.Game.Tests.Services.FakeAdNetwork();
        if (manager != "none")
        {
            // The network is registered before the manager is added, so that the manager requests
            // its interstitial from this fake. With "none" it is never registered and its list of
            // ads stays empty, which makes the sum below 0.
            ride.Host.Engine.Services.Set<IAdNetwork>(network);
            var ads = new AdManagement();
            ride.Host.Add("Ads", ads);
            ride.Host.Step();
            network.Last("interstitial").Load();
            if (manager == "dead")
            {
                // The interstitial is already loaded at this point, so the missing show in the
                // "dead" case comes from the manager being gone and not from an absent ad.
                ride.Host.World.Destroy(ads.sceneObject);
                ride.Host.Step();
            }
            // The test's build settings carry no ad ids; that notice is not what this test is about.
            ride.Host.Diagnostics.Clear();
        }
        ride.StepUntil(() => ride.DieCanvas.ActiveSelf);

        if (via == "UIManager")
            UIManager.instance!.NotContinue();
        else
            Click(ride, via);
        ride.Host.Step();

        Assert.Equal("MenuFixture", ride.Host.Engine.Scenes.activeSceneName);
        Assert.Empty(ride.Host.Diagnostics);
        // Scene loading must not depend on ads: the three manager states reach the same scene, and
        // the show count alone differs.
        Assert.Equal(manager == "live" ? 1 : 0, network.Ads.Where(a => a.Kind == "interstitial").Sum(a => a.Shows));
    }

    [Fact]
    public void A_second_interface_manager_removes_its_own_object_and_the_first_stays_the_instance()
    {
        using var ride = new RideFixture();
        var first = UIManager.instance;
        var second = ride.Host.Add("SecondManager", new UIManager(), new Text());

        ride.Host.Step();

        // Without this check, two null references would pass as the same instance.
        Assert.NotNull(first);
        Assert.Same(first, UIManager.instance);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void The_interface_manager_of_a_scene_that_is_gone_counts_as_absent()
    {
        using var ride = new RideFixture();
        Assert.True(Component.Alive(UIManager.instance));

        ride.Host.Engine.Scenes.LoadScene("MenuFixture");
        ride.Host.Step();

        // The instance is reached through a static member, which outlives the scene, so callers
        // have to ask Component.Alive and not rely on a null check.
        Assert.False(Component.Alive(UIManager.instance));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_freeze_on_appearance_acts_only_once_the_run_has_had_its_first_frame(bool runFirst, bool frozen)
    {
        using var ride = new RideFixture();
        // Without this branch the panel appears before any frame has been stepped, and the ride
        // must then stay as it is.
        if (runFirst)
        {
            ride.Go();
            ride.Host.Step();
        }

        ride.RewardPanel.SetActive(true);
        ride.Host.Step();

        Assert.Equal(frozen, Frozen(ride));
    }
}
