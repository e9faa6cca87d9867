/*
 * Checks the path from device tilt to steering: the raw tilt passes a low-pass filter into
 * direction.x, which moves the vehicle, leans it and slides the camera. Near a road edge the skid
 * sound plays and the vehicle straightens instead. The tests set a tilt or place the vehicle, step
 * a RideFixture and read the result. The filter runs even before Go, while steering waits for it.
 * The last tests cover Swipe, which is called directly and reads pointer input.
 */
using Duskride.Runtime;

namespace Duskride.Game.Tests.Ride;

public sealed class SteeringTests
{
    /// <summary>
    /// The tilt stays until it is set again, and direction.x approaches it over several frames, so
    /// a test that needs the full value must step first.
    /// </summary>
    private static void Tilt(RideFixture ride, float x) => ride.Host.Raw.acceleration = new Vec3(x, 0, 0);

    /// <summary>
    /// The filter closes 0.30303 of the remaining gap per frame, so after n frames 0.69697^n is
    /// left: 0.885 at 6 and 0.920 at 7, then 0.987 at 12 and 0.991 at 13. Both frame times must
    /// give the same counts.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 120f)]
    public void The_tilt_filter_follows_a_sudden_tilt_in_frames_whatever_the_frame_time_and_does_not_steer_before_the_run(float frameTime)
    {
        using var ride = new RideFixture(frameTime: frameTime);
        Tilt(ride, 1f);

        ride.Host.Step(6);
        var after6 = ride.Car.direction.x;
        ride.Host.Step();
        var after7 = ride.Car.direction.x;
        ride.Host.Step(5);
        var after12 = ride.Car.direction.x;
        ride.Host.Step();

        Assert.Equal(0.30303f, ride.Car.lowPassFilterfactor, 1e-4f);
        Assert.True(after6 < 0.9f && after7 >= 0.9f, $"{after6} then {after7}");
        Assert.True(after12 < 0.99f && ride.Car.direction.x >= 0.99f, $"{after12} then {ride.Car.direction.x}");
        Assert.Equal(0f, ride.Vehicle.Position.x);
        Assert.Equal(Rotation.Identity, ride.Vehicle.Rotation);
    }

    [Fact]
    public void The_filter_factor_is_recomputed_every_frame_and_above_one_means_no_smoothing()
    {
        using var ride = new RideFixture();
        // The factor is 0.1 divided by this width. 0.33 gives 0.30303, while 0.05 gives 2, which
        // acts as 1 and passes the tilt straight through.
        ride.Car.lowPassKernelWidthInSeconds = 0.05f;
        Tilt(ride, 0.4f);

        ride.Host.Step();
        Assert.Equal(0.4f, ride.Car.direction.x);

        ride.Car.lowPassKernelWidthInSeconds = 0.33f;
        Tilt(ride, 0f);
        ride.Host.Step();
        // A single frame towards zero keeps 0.69697 of 0.4, about 0.279, which shows that the
        // changed width is already in use.
        Assert.Equal(0.4f * (1f - 0.30303f), ride.Car.direction.x, 1e-4f);
    }

    [Fact]
    public void A_held_tilt_of_point_three_g_moves_the_vehicle_at_seven_and_a_half_units_a_second_and_never_past_the_road_limit()
    {
        using var ride = new RideFixture();
        Tilt(ride, 0.3f);
        // Settles the filter before the run, so that the vehicle moves at its full 7.5 units/s
        // from the first steered frame; 12 frames then give 1.5 units.
        ride.Host.Step(60);
        ride.Go();

        ride.Host.Step(12);
        var x = ride.Vehicle.Position.x;
        var furthest = x;
        for (var i = 0; i < 600; i++)
        {
            ride.Host.Step();
            // Keeps the largest x of the 600 frames, since the final position alone would hide a
            // brief step past the limit.
            furthest = MathF.Max(furthest, ride.Vehicle.Position.x);
        }

        Assert.Equal(7.5f * 12f / 60f, x, 1e-3f);
        Assert.True(furthest <= 4f, $"reached {furthest}");
        Assert.True(furthest > 3.99f, $"reached only {furthest}");
    }

    [Fact]
    public void A_tilt_inside_the_dead_band_steers_but_neither_leans_nor_slides_the_camera()
    {
        using var ride = new RideFixture();
        ride.Go();
        Tilt(ride, 0.15f);

        ride.Host.Step(30);

        Assert.True(ride.Vehicle.Position.x > 0.1f);
        Assert.Equal(Rotation.Identity, ride.Vehicle.Rotation);
        Assert.Equal(0f, ride.Camera.LocalPosition.x);
    }

    [Theory]
    [InlineData(-0.5f, -15f)]
    [InlineData(0.5f, 15f)]
    public void A_tilt_past_the_dead_band_leans_the_vehicle_towards_the_turn(float tilt, float yaw)
    {
        using var ride = new RideFixture();
        // A half-g tilt covers about 25 units in these two seconds, so a road this wide keeps the
        // edge zone, and its straightening, out of the test.
        ride.Car.roadDimension = 100f;
        ride.Go();
        Tilt(ride, tilt);

        ride.Host.Step(120);

        // The roll is twice the yaw and opposite in sign: a yaw of 15 goes with a roll of -30.
        var target = Rotation.Euler(0, yaw, -2f * yaw);
        Assert.True(Rotation.Angle(ride.Vehicle.Rotation, target) < 0.5f, ride.Vehicle.Rotation.ToString());
    }

    [Fact]
    public void The_lean_stops_once_the_rotation_reaches_the_turn_limit()
    {
        using var ride = new RideFixture();
        ride.Car.roadDimension = 100f;
        ride.Car.turnAngle = 30f;
        ride.Go();
        Tilt(ride, -0.5f);

        ride.Host.Step(240);

        // This is the rotation's raw y component, not degrees. The lean ends on the first step
        // past 0.2, so the value lies slightly beyond the limit rather than on it.
        Assert.InRange(ride.Vehicle.Rotation.y, -0.21f, -0.2f);
    }

    [Fact]
    public void The_camera_slides_at_two_and_a_half_units_a_second_ends_at_most_one_step_past_its_bound_and_stays_there()
    {
        using var ride = new RideFixture();
        ride.Car.roadDimension = 100f;
        ride.Go();
        Tilt(ride, 0.5f);

        ride.Host.Step(12);
        var slid = ride.Camera.LocalPosition.x;
        ride.Host.Step(60);
        var end = ride.Camera.LocalPosition.x;
        Tilt(ride, 0f);
        ride.Host.Step(30);

        // 12 frames at 2.5/60 make 0.5, so the camera slides from the first frame on.
        Assert.Equal(0.5f, slid, 1e-4f);
        // The bound is tested before a step is taken, so the last step may carry the camera up to
        // 2.5/60 past 0.8.
        Assert.InRange(end, 0.8f, 0.8f + 2.5f / 60f);
        Assert.Equal(end, ride.Camera.LocalPosition.x);
    }

    /// <summary>
    /// The zone begins beyond half the road width less 1: 8 gives 3, 2 gives 0 and 1.5 gives -0.25.
    /// The comparison is strict, so x = 0 on a road of 2 is outside, while on a road of 1.5 even
    /// the centre is inside.
    /// </summary>
    [Theory]
    [InlineData(8f, 2.9f, false)]
    [InlineData(8f, 3.1f, true)]
    [InlineData(8f, -3.1f, true)]
    [InlineData(2f, 0f, false)]
    [InlineData(2f, 0.01f, true)]
    [InlineData(1.5f, 0f, true)]
    public void The_edge_zone_is_the_last_unit_before_either_edge(float roadDimension, float x, bool atEdge)
    {
        using var ride = new RideFixture();
        ride.Car.roadDimension = roadDimension;
        ride.Vehicle.Position = new Vec3(x, 0, 0);
        ride.Go();

        ride.Host.Step();

        Assert.Equal(atEdge, ride.Car.untilt);
        Assert.Equal(atEdge, ride.SkidSound.isPlaying);
    }

    [Fact]
    public void The_skid_starts_once_per_visit_to_the_edge_stops_on_leaving_and_starts_again_on_coming_back()
    {
        using var ride = new RideFixture();
        // One second of looping sound at 48000 samples a second, so that the playback time shows
        // whether the skid was restarted.
        ride.SkidSound.clip = new AudioClip("skid", new float[48000], 1, 48000);
        ride.SkidSound.loop = true;
        ride.Go();

        ride.Vehicle.Position = new Vec3(3.5f, 0, 0);
        // The first step starts the sound and the other 30 advance it to 0.5 s; a restart on each
        // frame would keep it near 0.
        ride.Host.Step(31);
        var played = ride.SkidSound.time;
        ride.Vehicle.Position = Vec3.Zero;
        ride.Host.Step();
        var stoppedOnLeaving = !ride.SkidSound.isPlaying;
        ride.Vehicle.Position = new Vec3(-3.5f, 0, 0);
        ride.Host.Step();

        Assert.Equal(0.5f, played, 1e-3f);
        Assert.True(stoppedOnLeaving);
        Assert.True(ride.SkidSound.isPlaying);
        Assert.Equal(0f, ride.SkidSound.time);
    }

    [Fact]
    public void On_the_first_frame_at_the_edge_the_lean_still_turns_before_the_straightening_and_after_that_only_the_straightening_acts()
    {
        using var ride = new RideFixture();
        ride.Go();
        ride.Vehicle.Position = new Vec3(3.5f, 0, 0);
        Tilt(ride, 0.5f);

        ride.Host.Step();
        var first = Rotation.Angle(ride.Vehicle.Rotation, Rotation.Identity);
        ride.Host.Step();
        var second = Rotation.Angle(ride.Vehicle.Rotation, Rotation.Identity);

        // In the first frame the lean runs before the edge is noticed, so the vehicle still turns;
        // from the second frame on the angle only shrinks.
        Assert.True(first > 0.5f, $"first {first}");
        Assert.True(second < first, $"{first} then {second}");
    }

    /// <summary>
    /// The screen is 1280 wide, so 64 gives 0.05 and -128 gives -0.1. A drag of exactly 1 is not
    /// longer than the least distance and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 1.5f / 1280f)]
    [InlineData(64f, 0.05f)]
    [InlineData(-128f, -0.1f)]
    public void Swipe_reports_a_drag_longer_than_the_least_distance_as_a_fraction_of_the_screen_width(float drag, float expected)
    {
        using var ride = new RideFixture();
        ride.Host.Raw.pointer = new Vec2(400, 300);
        ride.Host.Raw.pointerDown = true;
        ride.Host.Step();
        // This call falls in the frame of the press and gives 0; the drag is measured from the
        // point held here.
        Assert.Equal(0f, ride.Car.Swipe());

        ride.Host.Raw.pointer = new Vec2(400 + drag, 300);
        ride.Host.Step();

        Assert.Equal(expected, ride.Car.Swipe(), 1e-6f);
    }

    [Fact]
    public void Swipe_gives_nothing_without_a_finger_or_once_it_lifts()
    {
        using var ride = new RideFixture();
        ride.Host.Step();
        Assert.Equal(0f, ride.Car.Swipe());

        ride.Host.Raw.pointer = new Vec2(400, 300);
        ride.Host.Raw.pointerDown = true;
        ride.Host.Step();
        // The result is dropped: the call only takes Swipe through the press, so that the
        // 200-pixel move below would count if the finger were still down.
        ride.Car.Swipe();
        ride.Host.Raw.pointer = new Vec2(600, 300);
        ride.Host.Raw.pointerDown = false;
        ride.Host.Step();

        Assert.Equal(0f, ride.Car.Swipe());
    }
}
