/*
 * Tests the countdown that holds the game time at zero and then sets the vehicle, the stage and
 * the spawner going. StartDelay freezes the time scale and starts the run after 5.5 real seconds,
 * whereas CountDown starts it at once and leaves the time scale alone. Rig wires a CountdownStart
 * to bare parts with a chosen frame time, and the last test repeats the timing on the full fixture
 * scene.
 */
using Duskride.Game.Ride;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Ride;

public sealed class CountdownTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(float frameTime = 1f / 60f, bool withMission = true)
        {
            Host = new HeadlessHost(frameTime: frameTime, componentAssemblies: typeof(CountdownStart).Assembly);
            Stage = Host.Add("Stage");
            Car = new CarController();
            Host.Add("Vehicle", Car);
            Mover = new StageMove { stage = Stage };
            Host.Add("Mover", Mover, new AudioPlayer());
            Spawner = new SpawnEnemy();
            Host.Add("Spawner", Spawner);
            Display = Host.Add("Countdown");
            Mission = Host.Add("Mission", new Text { text = "Ride" });
            Countdown = new CountdownStart
            {
                countDown = Display,
                missionText = withMission ? Mission.GetComponent<Text>() : null,
                carcontroller = Car,
                stageMove = Mover,
                spawnEnemy = Spawner,
            };
            Host.Add("Start", Countdown);
        }

        public HeadlessHost Host { get; }
        public SceneObject Stage { get; }
        public CarController Car { get; }
        public StageMove Mover { get; }
        public SpawnEnemy Spawner { get; }
        public SceneObject Display { get; }
        public SceneObject Mission { get; }
        public CountdownStart Countdown { get; }

        /// <summary>
        /// True once all three parts have been told to begin, so a start that reaches one or two of
        /// them does not pass.
        /// </summary>
        public bool Started => Car.beginGame && Mover.beginGame && Spawner.beginGame;

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1f / 64f)]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.45f)]
    public void StartDelay_starts_the_run_on_the_first_frame_five_and_a_half_real_seconds_on_with_the_time_scale_back_to_one(float frameTime)
    {
        using var rig = new Rig(frameTime);
        var clock = rig.Host.Engine.Time;

        rig.Countdown.StartDelay();
        Assert.Equal(0f, clock.TimeScale);
        var before = 0.0;
        // Keeps the real time of the frame before the start, so the start is pinned from both
        // sides. With 0.3 s frames, frame 18 is at 5.4 s and must still be frozen, and frame 19 at
        // 5.7 s must start the run.
        while (!rig.Started)
        {
            Assert.Equal(0f, clock.TimeScale);
            Assert.True(rig.Display.ActiveSelf);
            before = clock.RealtimeSinceStartupDouble;
            rig.Host.Step();
        }

        // The small margin absorbs rounding in the summed frame times, for example 330 frames of
        // 1/60 s that should make exactly 5.5.
        Assert.True(before < 5.5 - 1e-6, $"already {before} s on the frame before");
        Assert.True(clock.RealtimeSinceStartup >= 5.5f, $"started at {clock.RealtimeSinceStartup} s");
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(rig.Display.ActiveSelf);
        Assert.False(rig.Mission.ActiveSelf);
        // The stage has not moved yet on the frame that starts the run, since game time stood
        // still until then.
        Assert.Equal(0f, rig.Stage.Position.z);
    }

    [Fact]
    public void CountDown_at_time_scale_zero_starts_the_run_but_the_world_waits_for_the_time_scale()
    {
        using var rig = new Rig();
        rig.Host.Engine.Time.TimeScale = 0f;

        rig.Countdown.CountDown();
        // The parts have begun but game time does not advance, so thirty frames leave the stage
        // where it was.
        rig.Host.Step(30);

        Assert.True(rig.Started);
        Assert.Equal(0f, rig.Host.Engine.Time.TimeScale);
        Assert.Equal(0f, rig.Stage.Position.z);
        Assert.False(rig.Display.ActiveSelf);
    }

    [Fact]
    public void An_empty_mission_text_is_skipped()
    {
        using var rig = new Rig(withMission: false);

        rig.Countdown.CountDown();

        Assert.True(rig.Started);
        Assert.False(rig.Display.ActiveSelf);
        Assert.True(rig.Mission.ActiveSelf);
    }

    [Fact]
    public void A_second_start_delay_after_the_start_freezes_the_game_time_for_another_five_and_a_half_seconds()
    {
        using var rig = new Rig(frameTime: 0.1f);
        rig.Countdown.StartDelay();
        // 55 frames of 0.1 s make the 5.5 seconds, so the run starts on the last of them.
        rig.Host.Step(55);
        Assert.True(rig.Started);
        var clock = rig.Host.Engine.Time;

        rig.Display.SetActive(true);
        rig.Countdown.StartDelay();
        // Stops at 5.4 s, one frame short, to catch the time scale still at zero; the next step
        // completes the second delay.
        rig.Host.Step(54);
        var frozen = clock.TimeScale;
        rig.Host.Step();

        Assert.Equal(0f, frozen);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void The_fixture_ride_counts_down_on_real_time_while_the_game_time_stands_still_and_then_starts()
    {
        using var ride = new RideFixture();
        var clock = ride.Host.Engine.Time;

        // Two real seconds in, the display has moved from Three to Two although scaled time still
        // reads 0.
        ride.Host.StepSeconds(2f);
        var showsTwo = ride.Obj("HUD/Countdown/Two").ActiveSelf && !ride.Obj("HUD/Countdown/Three").ActiveSelf;
        var scaledWhileFrozen = clock.Time;
        ride.StepUntil(() => ride.StageMove.beginGame);

        Assert.True(showsTwo);
        Assert.Equal(0f, scaledWhileFrozen);
        // Allows one frame beyond 5.5 s, because the start can fall only on a frame.
        Assert.InRange(clock.RealtimeSinceStartup, 5.5f, 5.5f + 1f / 60f);
        Assert.Equal(1f, clock.TimeScale);
        Assert.True(ride.Car.beginGame && ride.Spawner.beginGame);
        Assert.False(ride.Obj("HUD/Countdown").ActiveSelf);
        Assert.False(ride.Obj("HUD/Mission").ActiveSelf);
    }
}
