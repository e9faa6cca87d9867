/*
 * Tests what happens when traffic touches the vehicle: lost health, the wobble and its guard time,
 * the final crash, and the end of the run. Riding starts a run with the spawner idle, so the cars
 * are the ones placed by hand, and Hit places one on the vehicle and steps until the contact is
 * handled. A hit that leaves health wobbles the vehicle and ignores further contacts for 1.2
 * seconds. The final hit instead starts a crash timer that ends the run and later loads the end
 * scene. Tests therefore step past the guard when they want a second hit to count, and stay inside
 * it when they do not.
 */
using Duskride.Game.Ride;
using Duskride.Game.Settings;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Ride;

public sealed class HitTests
{
    private static RideFixture Riding(int maxHealth = 3)
    {
        var ride = new RideFixture();
        ride.Car.maxHealth = maxHealth;
        ride.Go();
        ride.Host.Step();
        return ride;
    }

    /// <summary>Puts a car on the vehicle and steps until the contact has come through a physics step.</summary>
    private static SceneObject Hit(RideFixture ride)
    {
        // Uses the vehicle's present position, since earlier hits push it back and a fixed spot
        // could miss it.
        var car = ride.PlaceCar(ride.Vehicle.Position.x, ride.Vehicle.Position.z);
        ride.Host.Step(2);
        return car;
    }

    /// <summary>
    /// Counts by object name over the whole world, so 0 means the effect was not spawned or has
    /// already been removed.
    /// </summary>
    private static int CrashEffects(RideFixture ride) => ride.Host.World.AllObjects.Count(o => o.Name == "CrashEffect");

    [Fact]
    public void With_three_health_the_first_two_hits_wobble_and_the_third_crashes()
    {
        using var ride = Riding();
        var seen = new List<(int health, float bar, bool crash, int vibrations)>();

        foreach (var _ in Enumerable.Range(0, 3))
        {
            var car = Hit(ride);
            seen.Add((ride.Car.playerHealth, ride.HealthBar.fillAmount, ride.Car.crash, ride.Host.Device.VibrationCount));
            Assert.True(car.GetComponent<EnemyMove>()!.enemyCrash);
            // Outlasts the 1.2 second guard, otherwise the next car would be ignored.
            ride.Host.StepSeconds(1.3f);
        }

        // The bar shows health divided by max health, so 3 points give 2/3, 1/3 and 0. The
        // vibration count stays at 2 on the third hit because the final hit does not vibrate.
        Assert.Equal([(2, 2f / 3f, false, 1), (1, 1f / 3f, false, 2), (0, 0f, true, 2)], seen);
    }

    [Fact]
    public void With_one_health_the_first_hit_is_final()
    {
        using var ride = Riding(maxHealth: 1);
        var z = ride.Vehicle.Position.z;

        Hit(ride);

        Assert.True(ride.Car.crash);
        Assert.Equal(0, ride.Car.playerHealth);
        Assert.Equal(0, ride.Host.Device.VibrationCount);
        // The push is three units; the wide tolerance leaves room for the vehicle's own movement
        // during the two frames.
        Assert.Equal(z - 3f, ride.Vehicle.Position.z, 0.25f);
        Assert.NotEqual(Rotation.Identity, ride.Vehicle.Rotation);
    }

    [Fact]
    public void A_hit_spins_the_car_spawns_the_effect_plays_the_crash_sound_and_removes_effect_and_car_later()
    {
        using var ride = Riding();

        var car = Hit(ride);

        var yaw = car.EulerAngles.y;
        // The car is placed facing 180 degrees, so a yaw within 60 degrees of zero on either side
        // can come only from the spin. A turn of -40 reads as 320 and passes by the second half.
        Assert.True(yaw <= 60f || yaw >= 300f, $"yaw {yaw}");
        // Folds the angle around zero, so a pitch of 359.995 counts as 0.005 and not as almost a
        // full turn.
        Assert.Equal(0f, MathF.Min(car.EulerAngles.x, 360f - car.EulerAngles.x), 0.01f);
        Assert.Equal(1, CrashEffects(ride));
        Assert.True(ride.CrashSound.isPlaying);
        ride.Host.StepSeconds(0.35f);
        Assert.Equal(0, CrashEffects(ride));
        Assert.True(car.IsAlive);
        // Brings the time since the hit to a little over one second, by which the car is removed,
        // well after its effect.
        ride.Host.StepSeconds(0.7f);
        Assert.False(car.IsAlive);
    }

    [Fact]
    public void Of_two_cars_in_one_physics_step_only_the_first_counts()
    {
        using var ride = Riding();
        var first = ride.PlaceCar(0, ride.Vehicle.Position.z);
        // Overlaps the vehicle in the same physics step as the first car. It must keep its 180
        // degree heading and stay alive after the time in which a hit car is removed.
        var second = ride.PlaceCar(0.5f, ride.Vehicle.Position.z);

        ride.Host.Step(2);
        ride.Host.StepSeconds(1.1f);

        Assert.Equal(2, ride.Car.playerHealth);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.False(second.GetComponent<EnemyMove>()!.enemyCrash);
        Assert.Equal(180f, second.EulerAngles.y, 0.01f);
        Assert.Equal(1, ride.Host.Device.VibrationCount);
    }

    [Fact]
    public void A_car_touching_during_the_wobble_is_ignored_drives_on_and_is_scored()
    {
        using var ride = Riding();
        Hit(ride);
        // Late enough for the first effect to be gone and early enough to be inside the guard, so
        // an effect counted below could come only from the second car.
        ride.Host.StepSeconds(0.5f);

        var late = Hit(ride);
        var effects = CrashEffects(ride);
        ride.StepUntil(() => !late.IsAlive, limit: 300);

        Assert.Equal(2, ride.Car.playerHealth);
        Assert.Equal(0, effects);
        Assert.Equal(26, ride.Counter.playerScore);
    }

    [Fact]
    public void The_wobble_shakes_for_two_tenths_then_stands_upright_and_guards_for_one_point_two_seconds()
    {
        using var ride = Riding();
        var start = ride.Host.Engine.Time.Time;
        Hit(ride);
        // Has to be read right after the hit, because the shaking lasts just 0.2 seconds.
        var shaken = ride.Vehicle.Rotation;
        var hitAt = ride.Host.Engine.Time.Time;

        ride.Host.StepSeconds(0.25f);
        var upright = ride.Vehicle.Rotation;
        ride.StepUntil(() => !ride.Car.playerGotHit);
        var guarded = ride.Host.Engine.Time.Time - hitAt;

        Assert.True(hitAt > start);
        Assert.NotEqual(Rotation.Identity, shaken);
        Assert.True(Rotation.Angle(upright, Rotation.Identity) < 0.01f);
        // The clock is read after both frames of Hit, so the measured guard can come out a frame
        // or two short; 0.04 s is a little more than two frames.
        Assert.InRange(guarded, 1.2f - 0.04f, 1.2f + 0.04f);
    }

    [Theory]
    [InlineData(0f, -1f)]     // above minDistance: pushed back one unit
    [InlineData(-2.5f, 0f)]   // already behind it: stays
    public void The_wobble_pushes_back_only_while_the_vehicle_is_ahead_of_the_least_distance(float z, float push)
    {
        using var ride = Riding();
        // Detaches the vehicle from the stage mover so that the push alone changes z and can be
        // checked to 1e-4.
        ride.StageMove.playerCar = null;
        ride.Vehicle.Position = new Vec3(0, 0, z);

        Hit(ride);

        Assert.Equal(z + push, ride.Vehicle.Position.z, 1e-4f);
    }

    [Fact]
    public void The_final_hit_pushes_back_three_units_even_behind_the_least_distance()
    {
        using var ride = Riding(maxHealth: 1);
        ride.StageMove.playerCar = null;
        // Here a wobble would not push at all, but the final hit still takes its three units: -2.5
        // - 3 = -5.5.
        ride.Vehicle.Position = new Vec3(0, 0, -2.5f);

        Hit(ride);

        Assert.Equal(-5.5f, ride.Vehicle.Position.z, 1e-4f);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void A_hit_that_leaves_health_vibrates_only_with_a_live_vibration_setting_that_allows_it(bool optionInScene, bool allowed, int vibrations)
    {
        using var ride = new RideFixture();
        ride.Obj("Settings").SetActive(optionInScene);
        ride.Go();
        ride.Host.Step();
        // The setting is inactive in one of the cases, so the search has to include inactive
        // objects.
        var option = ride.Host.World.FindFirst<VibrationOption>(includeInactive: true)!;
        option.toggleValue = allowed;

        Hit(ride);

        Assert.Equal(vibrations, ride.Host.Device.VibrationCount);
    }

    [Fact]
    public void A_vibration_setting_destroyed_after_the_start_no_longer_vibrates()
    {
        using var ride = Riding();
        ride.Host.World.Destroy(ride.Obj("Settings"));
        ride.Host.Step();

        Hit(ride);

        Assert.Equal(0, ride.Host.Device.VibrationCount);
    }

    [Fact]
    public void The_final_hit_ends_the_run_about_a_second_later_and_loads_the_end_scene_about_a_second_after_that()
    {
        using var ride = Riding(maxHealth: 1);
        var far = ride.PlaceCar(3, 30);
        Hit(ride);
        var hitAt = ride.Host.Engine.Time.Time;
        Assert.True(ride.Car.crash);

        // A second contact during the crash must neither mark the car as crashed nor end the run
        // twice.
        var late = Hit(ride);
        Assert.False(late.GetComponent<EnemyMove>()!.enemyCrash);
        ride.StepUntil(() => ride.Host.LogLines.Contains("================ DIE ================"));
        var endedAt = ride.Host.Engine.Time.Time;
        // These states are copied into locals now, because the objects go away with the ride scene
        // once the end scene loads.
        var panelShown = ride.DieCanvas.ActiveSelf;
        var spawnerOnThatFrame = ride.Obj("Spawner").ActiveSelf;
        ride.Host.Step();
        var spawnerAfter = ride.Obj("Spawner").ActiveSelf;
        // Both far and late were still on the road, so a count of 0 means the end of the run
        // clears the traffic.
        var trafficAfter = ride.Cars.Count;
        ride.StepUntil(() => ride.Host.Engine.Scenes.activeSceneName == "EndFixture");
        var loadedAt = ride.Host.Engine.Time.Time;

        Assert.InRange(endedAt - hitAt, 0.98f, 1.04f);
        Assert.True(panelShown);
        Assert.False(far.IsAlive);
        Assert.True(spawnerOnThatFrame);
        Assert.False(spawnerAfter);
        Assert.Equal(0, trafficAfter);
        // Two waits of about a second, each rounded up to a frame, explain why this range is wider
        // than the one for the end of the run.
        Assert.InRange(loadedAt - hitAt, 1.98f, 2.06f);
        Assert.Single(ride.Host.LogLines, "================ DIE ================");
    }

    [Fact]
    public void At_time_scale_zero_the_crash_timer_and_the_end_of_the_run_wait()
    {
        using var ride = Riding(maxHealth: 1);
        Hit(ride);
        var timer = ride.Car.timerCrash;
        ride.Host.Engine.Time.TimeScale = 0f;

        // 180 frames are three real seconds, far more than the crash needs, so an unchanged timer
        // shows that it runs on scaled time.
        ride.Host.Step(180);
        var frozen = ride.Car.timerCrash;
        ride.Host.Engine.Time.TimeScale = 1f;
        ride.Host.StepSeconds(1.05f);

        Assert.Equal(timer, frozen);
        Assert.Contains("================ DIE ================", ride.Host.LogLines);
    }

    [Fact]
    public void The_end_of_the_run_happens_once_while_spawning_stays_off()
    {
        using var ride = Riding(maxHealth: 1);
        // No scene has this index, so the load fails with a diagnostic and the ride scene stays.
        // That leaves time to see that the end is not repeated.
        ride.Car.sceneIndexToload = 99;
        Hit(ride);

        ride.Host.StepSeconds(3f);

        Assert.Single(ride.Host.LogLines, "================ DIE ================");
        Assert.False(ride.Car.canSpawn);
        Assert.False(ride.Obj("Spawner").ActiveSelf);
        Assert.Contains(ride.Host.Diagnostics, d => d.Contains("build index 99", StringComparison.Ordinal));
    }

    [Fact]
    public void A_max_health_below_one_is_reported_naming_the_vehicle_and_counts_as_one()
    {
        using var ride = Riding(maxHealth: 0);

        Assert.Equal(1f, ride.HealthBar.fillAmount);
        Assert.Contains(ride.Host.Diagnostics, d => d.Contains("Vehicle (CarController): maxHealth is 0", StringComparison.Ordinal));
        // With zero counted as one point, the bar starts full and one hit is final.
        Hit(ride);
        Assert.True(ride.Car.crash);
        Assert.Equal(0f, ride.HealthBar.fillAmount);
    }

    [Fact]
    public void An_enemy_without_the_traffic_component_still_hits_and_other_tags_do_not()
    {
        using var ride = Riding();
        var stranger = ride.Host.Add("Cone", new TriggerVolume());
        stranger.Position = ride.Vehicle.Position;
        ride.Host.Step(2);
        var afterStranger = ride.Car.playerHealth;

        var bare = ride.Host.Add("Bare", new TriggerVolume());
        // The tag alone makes this a hit; there is no EnemyMove to mark or spin, and that must not
        // raise a diagnostic.
        bare.Tag = "Enemy";
        bare.Position = ride.Vehicle.Position + new Vec3(0, 0, 0.5f);
        ride.Host.Step(2);

        Assert.Equal(3, afterStranger);
        Assert.Equal(2, ride.Car.playerHealth);
        Assert.Empty(ride.Host.Diagnostics);
    }

    [Fact]
    public void LoadingAsync_loads_a_scene_by_build_index_in_the_background_and_waits_for_it_a_frame_at_a_time()
    {
        using var ride = Riding();
        var car = ride.Car;

        car.StartRoutine(car.LoadingAsync(2), nameof(CarController.LoadingAsync));
        // The routine runs up to its first wait as soon as it is started, so the load handle is
        // already there. Keeping it and the car in locals matters, as neither can be looked up
        // once the scene has changed.
        var load = car.async;
        ride.Host.Step();
        var doneAtOnce = load!.isDone;
        ride.StepUntil(() => ride.Host.Engine.Scenes.activeSceneName == "MenuFixture");

        Assert.False(doneAtOnce);
        Assert.True(load.isDone);
        Assert.Equal(2, load.buildIndex);
    }
}
