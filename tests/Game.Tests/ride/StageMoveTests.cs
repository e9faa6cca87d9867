/*
 * Checks how the stage mover turns a held button into speed, and speed into stage and traffic
 * movement, vehicle creep, camera pitch, engine sound and needle. The tests set fields or raw
 * input on a RideFixture, call Go to begin the run, step frames and compare. Input and fields
 * persist between steps, so one assignment acts on the frames that follow. Frames last 1/60 s
 * unless a test passes another frame time.
 */
using Duskride.Runtime;

namespace Duskride.Game.Tests.Ride;

public sealed class StageMoveTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Before_the_run_begins_holding_the_button_moves_nothing_and_the_engine_is_silent()
    {
        using var ride = new RideFixture();
        // The clock runs but Go is not called, so the stillness comes from the run not having
        // begun rather than from stopped time.
        ride.Host.Engine.Time.TimeScale = 1f;
        ride.Host.Raw.fire1Held = true;

        ride.Host.Step(60);

        Assert.Equal(5f, ride.StageMove.speedPlayer);
        Assert.Equal(Vec3.Zero, ride.Stage.Position);
        Assert.Equal(Vec3.Zero, ride.Traffic.Position);
        Assert.Equal(0f, ride.Vehicle.Position.z);
        Assert.False(ride.EngineSound.isPlaying);
    }

    [Fact]
    public void Untouched_the_ride_idles_at_seventy_percent_of_the_minimum_speed_while_the_vehicle_and_camera_settle()
    {
        using var ride = new RideFixture();
        ride.Go();

        ride.Host.Step(60);

        Assert.Equal(5f, ride.StageMove.speedPlayer);
        // Released, the world moves at 0.7 of the speed: 5 × 0.7 × 1 s = 3.5 units, towards
        // negative z.
        Assert.Equal(-3.5f, ride.Stage.Position.z, Tolerance);
        Assert.Equal(-3.5f, ride.Traffic.Position.z, Tolerance);
        Assert.True(ride.EngineSound.isPlaying);
        // 0.1 a frame until at or below minDistance (-2) and at or above hardCamX (55).
        Assert.Equal(-2f, ride.Vehicle.Position.z, Tolerance);
        Assert.InRange(ride.Camera.LocalEulerAngles.x, 55f, 55.1f);
        Assert.Equal(0f, ride.Camera.LocalEulerAngles.y, Tolerance);
    }

    [Fact]
    public void Held_the_speed_climbs_to_top_in_about_five_seconds_and_released_falls_back_in_about_two_and_a_half()
    {
        using var ride = new RideFixture();
        ride.Go();
        ride.Host.Raw.fire1Held = true;

        // From 5 to 20 at 3 units/s² takes 5 s, or 300 frames; the range below allows one frame
        // either way for float rounding.
        var up = ride.StepUntil(() => ride.StageMove.speedPlayer >= 20f);
        // The condition can stop on an overshoot, and the clamp acts one frame later, so an exact
        // 20 needs this extra step.
        ride.Host.Step();
        Assert.Equal(20f, ride.StageMove.speedPlayer);

        ride.Host.Raw.fire1Held = false;
        // Falling is twice as fast as climbing: 15 units at 6 per second take 2.5 s, or 150
        // frames.
        var down = ride.StepUntil(() => ride.StageMove.speedPlayer <= 5f);
        ride.Host.Step();
        var z = ride.Stage.Position.z;
        ride.Host.Step(60);

        Assert.InRange(up, 299, 301);
        Assert.InRange(down, 149, 151);
        Assert.Equal(5f, ride.StageMove.speedPlayer);
        Assert.Equal(-3.5f, ride.Stage.Position.z - z, Tolerance);
    }

    [Fact]
    public void The_clamp_comes_a_frame_late_so_readers_see_the_overshoot_for_one_frame()
    {
        using var ride = new RideFixture();
        ride.Go();
        ride.StageMove.speedPlayer = 19.99f;
        ride.Host.Raw.fire1Held = true;

        ride.Host.Step();
        // One held frame adds 3/60, so 19.99 becomes 20.04 and is not yet cut to 20.
        var overshoot = ride.StageMove.speedPlayer;
        var needle = ride.Needle.EulerAngles.z;
        ride.Host.Step();

        Assert.Equal(19.99f + 3f / 60f, overshoot, 1e-4f);
        // The needle read the unclamped speed in that same frame: 495 - 200.4 = 294.6 degrees.
        Assert.Equal(360f + 135f - 10f * overshoot, needle, 0.01f);
        Assert.Equal(20f, ride.StageMove.speedPlayer);
    }

    [Fact]
    public void At_top_speed_the_vehicle_and_the_camera_hold_still()
    {
        using var ride = new RideFixture();
        ride.Go();
        ride.StageMove.speedPlayer = 20f;
        ride.Host.Raw.fire1Held = true;
        var z = ride.Vehicle.Position.z;
        var pitch = ride.Camera.LocalEulerAngles.x;

        ride.Host.Step(30);

        Assert.Equal(z, ride.Vehicle.Position.z);
        Assert.Equal(pitch, ride.Camera.LocalEulerAngles.x);
        // With the button held the 0.7 factor does not apply, so half a second at 20 gives the
        // full 10 units.
        Assert.Equal(-20f * 0.5f, ride.Stage.Position.z, Tolerance);
    }

    [Fact]
    public void At_time_scale_zero_the_speed_and_the_world_stand_still_but_the_creep_and_the_pitch_go_on()
    {
        using var ride = new RideFixture();
        ride.Go();
        ride.Host.Raw.fire1Held = true;
        // One running frame first gives the speed and the stage values of their own, so the
        // comparison is not with the starting state.
        ride.Host.Step();
        var speed = ride.StageMove.speedPlayer;
        var stageZ = ride.Stage.Position.z;
        var carZ = ride.Vehicle.Position.z;
        var pitch = ride.Camera.LocalEulerAngles.x;
        ride.Host.Engine.Time.TimeScale = 0f;

        ride.Host.Step(10);

        Assert.Equal(speed, ride.StageMove.speedPlayer);
        Assert.Equal(stageZ, ride.Stage.Position.z);
        // The creep adds 0.1 a frame without regard to the time scale, hence 1 unit in 10 frames;
        // the pitch drops by 1 degree in the same way.
        Assert.Equal(carZ + 1f, ride.Vehicle.Position.z, Tolerance);
        Assert.Equal(pitch - 1f, ride.Camera.LocalEulerAngles.x, 0.01f);
    }

    /// <summary>
    /// At 0.1 a frame, 60 frames a second give 6 units and 30 give 3, so half a second moves the
    /// vehicle 3 or 1.5 units.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 6f)]
    [InlineData(1f / 30f, 3f)]
    public void The_creep_is_counted_in_frames_not_seconds(float frameTime, float unitsPerSecond)
    {
        using var ride = new RideFixture(frameTime: frameTime);
        // Moves the forward limit out of reach, so that it cannot cut the distance short.
        ride.StageMove.maxDistance = 100f;
        ride.Go();
        ride.Host.Raw.fire1Held = true;

        ride.Host.StepSeconds(0.5f);

        Assert.Equal(unitsPerSecond * 0.5f, ride.Vehicle.Position.z, Tolerance);
    }

    /// <summary>
    /// Pitch is speed / 30 held between 0.5 and 1.4: 20 gives 0.667, 5 is raised to 0.5 and 60 is
    /// cut to 1.4. The needle is 495 - 10 × speed, wrapped into 0 to 360: 5 gives 445, so 85, and
    /// 60 gives -105, so 255.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, 85f)]
    [InlineData(13.5f, 0.5f, 0f)]
    [InlineData(15f, 0.5f, 345f)]
    [InlineData(20f, 0.6666667f, 295f)]
    [InlineData(42f, 1.4f, 75f)]
    [InlineData(60f, 1.4f, 255f)]
    public void The_engine_pitch_follows_the_speed_within_its_clamp_and_the_needle_turns_ten_degrees_per_unit(float speed, float pitch, float needleZ)
    {
        using var ride = new RideFixture();
        ride.Go();
        // Both limits equal the wanted speed, so values outside the usual 5 to 20 are not pulled
        // back before they are read.
        ride.StageMove.speedMin = ride.StageMove.speedMax = speed;
        ride.StageMove.speedPlayer = speed;
        ride.Host.Raw.fire1Held = true;

        ride.Host.Step();

        Assert.Equal(pitch, ride.EngineSound.pitch, 1e-4f);
        Assert.Equal(needleZ, ride.Needle.EulerAngles.z, 0.01f);
    }

    [Fact]
    public void Multiply_scales_every_displacement_of_the_stage_and_the_traffic()
    {
        using var ride = new RideFixture();
        ride.StageMove.multiply = 2f;
        ride.Go();

        ride.Host.Step(60);

        Assert.Equal(-7f, ride.Stage.Position.z, Tolerance);
        Assert.Equal(-7f, ride.Traffic.Position.z, Tolerance);
    }

    [Fact]
    public void A_stage_mover_without_an_engine_sound_says_so_once_and_still_moves_the_ride()
    {
        using var host = new HeadlessHost(componentAssemblies: typeof(Duskride.Game.Ride.StageMove).Assembly);
        var stage = host.Add("Stage");
        var mover = new Duskride.Game.Ride.StageMove { stage = stage, beginGame = true };
        host.Add("Mover", mover);

        host.Step(60);

        Assert.Equal(-3.5f, stage.Position.z, Tolerance);
        Assert.Contains(host.Diagnostics, d => d.Contains("Mover (StageMove): 'carSound'", StringComparison.Ordinal));
        Assert.Contains(host.Diagnostics, d => d.Contains("'playerCar'", StringComparison.Ordinal));
        // No diagnostic text occurs twice after 60 frames, so a missing reference is reported once
        // and not per frame.
        Assert.Equal(host.Diagnostics.Count, host.Diagnostics.Distinct().Count());
    }
}
