/*
 * Checks the life of a traffic car: the spawner's countdown, the placing of the car, its drive
 * towards the player, and its removal and scoring at the counter near z = -12. Most tests step a
 * RideFixture and count frames until a car appears. NextCar tells new cars from those already
 * seen, and FramesToFirstCar runs a bare spawner with a pause in its countdown. Waits are given as
 * delay in frames plus a frame or two for the reload and the spawn.
 */
using Duskride.Game.Ride;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Ride;

public sealed class TrafficTests
{
    /// <summary>
    /// Steps until a traffic car appears that was not there before (cars leave again at the counter). Known by id: a
    /// car that left may come back as the same object, spawned again.
    /// </summary>
    private static (SceneObject car, int frames) NextCar(RideFixture ride, HashSet<int> seen)
    {
        // The lambda below writes this after each step, so it holds the new car once StepUntil
        // returns.
        SceneObject? found = null;
        var frames = ride.StepUntil(() =>
        {
            found = ride.Cars.FirstOrDefault(c => !seen.Contains(c.Id));
            return found is not null;
        });
        seen.Add(found!.Id);
        return (found!, frames);
    }

    [Fact]
    public void The_first_car_comes_about_twice_the_delay_plus_two_frames_after_the_start_and_the_next_a_delay_and_two_frames_later()
    {
        using var ride = new RideFixture();
        ride.Go(traffic: true);

        var first = ride.StepUntil(() => ride.Cars.Count == 1);
        var second = ride.StepUntil(() => ride.Cars.Count == 2);

        // The delay is 1 s, so the doubled first wait is 120 frames and later ones 60; the ranges
        // leave one frame for float rounding in the countdown.
        Assert.InRange(first, 120 + 2, 120 + 3);
        Assert.InRange(second, 60 + 1, 60 + 2);
    }

    [Fact]
    public void A_countdown_that_lands_exactly_on_the_delay_spawns_there_so_a_binary_frame_time_halves_the_first_wait()
    {
        // 1/64 s is exact in binary: counting down from 2 passes through 1 exactly, which the spawn rule takes as "reloaded".
        using var ride = new RideFixture(frameTime: 1f / 64f);
        ride.Go(traffic: true);

        // The countdown goes from 2 to exactly 1 in 64 frames and the car comes one frame later.
        // Steps of 1/60 miss 1 exactly, so there the countdown runs its full length.
        Assert.Equal(64 + 1, ride.StepUntil(() => ride.Cars.Count == 1));
    }

    [Fact]
    public void Later_gaps_are_random_between_half_a_second_and_the_scenes_delay_which_itself_never_changes()
    {
        using var ride = new RideFixture(seed: 7);
        ride.Spawner.delayTime = 1.5f;
        // With the vehicle inactive, cars pass without hitting it, and no collision disturbs the
        // sequence.
        ride.Vehicle.SetActive(false);
        ride.Go(traffic: true);
        var seen = new HashSet<int>();
        NextCar(ride, seen);
        var gaps = new List<int>();
        var delays = new HashSet<float>();

        for (var n = 2; n <= 30; n++)
        {
            gaps.Add(NextCar(ride, seen).frames);
            delays.Add(ride.Spawner.delayTime);
            // randomTime keeps the scene's 1.5 s as the upper end of the draw, while delayTime is
            // the value that is drawn anew.
            Assert.Equal(1.5f, ride.Spawner.randomTime);
        }

        // The first gap still uses the scene's full delay, 90 frames; the draws between 0.5 and
        // 1.5 s, 30 to 90 frames, show from the second gap on.
        Assert.InRange(gaps[0], 90 + 1, 90 + 2);
        Assert.All(gaps.Skip(1), g => Assert.InRange(g, 30 + 1, 90 + 2));
        Assert.All(delays, d => Assert.InRange(d, 0.5f, 1.5f));
        // Of 29 recorded delays more than 20 must differ, which a constant or rarely redrawn delay
        // would fail.
        Assert.True(delays.Count > 20);
    }

    [Fact]
    public void A_spawned_car_lies_across_the_road_band_hangs_under_the_traffic_parent_and_drives_by_its_own_speed()
    {
        using var ride = new RideFixture(seed: 3);
        ride.Vehicle.SetActive(false);
        ride.Go(traffic: true);
        var cars = new List<SceneObject>();
        var seen = new HashSet<int>();

        for (var i = 0; i < 12; i++)
        {
            var (car, _) = NextCar(ride, seen);
            // Read in the spawn frame, because the step below already drives the car away from z =
            // 40.
            var spawnedAt = car.Position;
            ride.Host.Step();
            Assert.Same(ride.Traffic, car.Parent);
            Assert.Equal(40f, spawnedAt.z, 1e-3f);
            Assert.InRange(spawnedAt.x, -4f, 4f);
            var velocity = car.GetComponent<Body>()!.velocity;
            Assert.Equal(-5f, velocity.z, 1e-4f);
            Assert.Equal(0f, velocity.x, 1e-4f);
            cars.Add(car);
        }

        Assert.True(cars.Select(c => c.Position.x).Distinct().Count() > 6);
    }

    [Fact]
    public void An_empty_template_list_spawns_nothing_and_says_so_once()
    {
        using var ride = new RideFixture();
        ride.Spawner.enemyObject.Clear();
        ride.Go(traffic: true);

        // Five seconds cover several spawn attempts, so the single diagnostic below shows that the
        // message is not repeated for each.
        ride.Host.StepSeconds(5f);

        Assert.Empty(ride.Cars);
        Assert.Single(ride.Host.Diagnostics, d => d.Contains("Spawner (SpawnEnemy): enemyObject holds no traffic template", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delay_below_half_a_second_is_reported_as_a_reversed_random_range()
    {
        using var host = new HeadlessHost(componentAssemblies: typeof(SpawnEnemy).Assembly);
        // Delays are drawn between 0.5 and delayTime, so 0.3 puts the upper end below the lower
        // one.
        host.Add("Spawner", new SpawnEnemy { delayTime = 0.3f });
        host.Step();

        Assert.Single(host.Diagnostics, d => d.Contains("Spawner (SpawnEnemy): delayTime is 0.3", StringComparison.Ordinal));
    }

    [Fact]
    public void At_time_scale_zero_the_countdown_stands_still_but_a_reload_just_before_still_spawns_on_the_next_frame()
    {
        using var ride = new RideFixture();
        ride.Go(traffic: true);
        // Stops in the frame where the countdown has just been reloaded but the car is not yet
        // out; the spawn follows from this state and needs no time to pass.
        ride.StepUntil(() => ride.Spawner.handyCap && ride.Spawner.timer == ride.Spawner.delayTime);
        ride.Host.Engine.Time.TimeScale = 0f;

        ride.Host.Step();
        var spawned = ride.Cars.Count;
        var timer = ride.Spawner.timer;
        ride.Host.Step(200);

        Assert.Equal(1, spawned);
        // The timer does not move during the 200 frames, yet no second car comes: one reload gives
        // one spawn.
        Assert.Single(ride.Cars);
        Assert.Equal(timer, ride.Spawner.timer);
    }

    /// <summary>
    /// Counts the frames in which the spawner was active, leaving out the paused ones. The pause
    /// must begin before the first car is due, since otherwise the loop never runs and
    /// framesBeforePause itself is returned.
    /// </summary>
    private static int FramesToFirstCar(int framesBeforePause, int pausedFrames)
    {
        using var host = new HeadlessHost(componentAssemblies: typeof(SpawnEnemy).Assembly);
        host.WriteContent("templates/Car.json", """{ "object": { "name": "Car", "tag": "Enemy" } }""");
        var point = host.Add("SpawnPoint");
        var spawner = new SpawnEnemy { enemyObject = [host.Engine.Content.LoadTemplate("templates/Car.json")], spawnPoint = point, beginGame = true };
        var obj = host.Add("Spawner", spawner);
        host.Step(framesBeforePause);
        var timer = spawner.timer;
        obj.SetActive(false);
        host.Step(pausedFrames);
        Assert.Equal(timer, spawner.timer);
        obj.SetActive(true);
        var frames = framesBeforePause;
        while (host.World.FindAllWithTag("Enemy").Count == 0)
        {
            host.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_deactivated_spawner_keeps_its_countdown_and_resumes_without_a_new_doubled_wait()
    {
        // 64 frames are about half of the doubled first wait. If reactivation started the
        // countdown afresh, the second count would be about 64 higher.
        Assert.Equal(FramesToFirstCar(0, 0), FramesToFirstCar(64, 300));
    }

    /// <summary>
    /// The middle of 5 to 20 is 12.5 and belongs to the upper half: 12.49 scores 1 and 12.5 scores
    /// 22. The low view adds 25, so 12.5 gives 47 there.
    /// </summary>
    [Theory]
    [InlineData(5f, false, 26)]
    [InlineData(5f, true, 1)]
    [InlineData(12.49f, true, 1)]
    [InlineData(12.5f, true, 22)]
    [InlineData(12.5f, false, 47)]
    [InlineData(20f, true, 30)]
    [InlineData(20.05f, false, 55)]
    public void A_passed_car_scores_by_the_speed_against_the_middle_of_the_range_plus_the_camera_bonus(float speed, bool highView, int points)
    {
        using var ride = new RideFixture();
        ride.Host.Engine.Time.TimeScale = 1f;
        ride.Host.Step();
        if (highView)
            ride.SwapCam.changeCam();
        ride.Host.Step();
        ride.StageMove.speedPlayer = speed;

        ride.PlaceCar(0, -12);
        ride.Host.Step(2);

        Assert.Equal(points, ride.Counter.playerScore);
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), ride.Score.text);
    }

    /// <summary>
    /// Removal depends on the tag alone and the score on an unmarked EnemyMove alone, so the rows
    /// vary the two separately.
    /// </summary>
    [Theory]
    [InlineData("Enemy", true, false, true, 26)]   // a passed car
    [InlineData("Enemy", true, true, true, 0)]     // marked by a hit
    [InlineData("Enemy", false, false, true, 0)]   // tagged, but no traffic component
    [InlineData("Untagged", true, false, false, 26)] // a traffic component without the tag
    public void The_counter_removes_what_is_tagged_and_scores_what_passed_unmarked(string tag, bool withEnemyMove, bool marked, bool removed, int points)
    {
        using var ride = new RideFixture();
        ride.Host.Engine.Time.TimeScale = 1f;
        ride.Host.Step(2);
        var thing = ride.Host.Add("Thing", new TriggerVolume());
        thing.Tag = tag;
        if (withEnemyMove)
            thing.AddComponent(new EnemyMove { enemyCrash = marked });
        // Moved to the counter only after its tag and components are set, so the counter meets the
        // finished object.
        thing.Position = new Vec3(0, 0, -12);

        ride.Host.Step(2);

        Assert.Equal(!removed, thing.IsAlive);
        Assert.Equal(points, ride.Counter.playerScore);
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), ride.Score.text);
    }

    [Fact]
    public void A_car_marked_by_a_hit_that_reaches_the_counter_within_its_last_second_is_removed_there_unscored()
    {
        using var ride = new RideFixture();
        ride.Go();
        ride.Host.Step();
        var car = ride.PlaceCar(0, ride.Vehicle.Position.z);
        ride.Host.Step(2);
        // Makes sure the hit was registered; otherwise the zero score below could not be put down
        // to the mark.
        Assert.True(car.GetComponent<EnemyMove>()!.enemyCrash);

        car.Position = new Vec3(0, 0, -12);
        ride.Host.Step(2);

        Assert.False(car.IsAlive);
        Assert.Equal(0, ride.Counter.playerScore);
    }
}
