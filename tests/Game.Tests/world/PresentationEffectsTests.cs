/*
 * Checks the components that turn tilt, button, distance, time or touch into something seen:
 * particles, a lean, a turning camera, a title flag, a line size and a sliding object. Each test
 * builds its own small scene in a HeadlessHost, sets the raw input or positions, steps, and reads
 * the result from the object, animator or material. The order matters, since input must be in
 * place before the step that reads it. Two tests give a divisor of zero and expect one diagnostic,
 * however many frames run, with the old value kept.
 */
using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Tests.World;

public sealed class PresentationEffectsTests
{
    /// <summary>
    /// The limit applies to the size of the tilt in either direction, and the comparison is strict:
    /// 0.3 stays off while 0.3001 switches on.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, false)]   // exactly the limit: still off
    [InlineData(0.3f, false)]
    [InlineData(-0.3001f, true)]
    [InlineData(0.3001f, true)]
    [InlineData(0f, false)]
    [InlineData(-1.5f, true)]
    public void Wheel_particles_show_only_beyond_a_tilt_of_0_3(float tiltX, bool shown)
    {
        using var host = new HeadlessHost();
        var wheel = new ParticleEmitter();
        host.Add("Wheel", wheel);
        host.Add("Speed", new ParticleEmitter());
        host.Add("Bike", new Wheelparticle { wheelParticle = wheel, speedparticle = host.FindObject("Speed")!.GetComponent<ParticleEmitter>() });
        host.Raw.acceleration = new Vec3(tiltX, 0.2f, -1f);
        host.Step();
        Assert.Equal(shown, wheel.sceneObject.ActiveSelf);
    }

    [Fact]
    public void Wheel_particles_start_off_and_speed_particles_follow_fire1_frame_by_frame()
    {
        using var host = new HeadlessHost();
        var wheel = host.Add("Wheel", new ParticleEmitter());
        var speed = host.Add("Speed", new ParticleEmitter());
        host.Add("Bike", new Wheelparticle { wheelParticle = wheel.GetComponent<ParticleEmitter>(), speedparticle = speed.GetComponent<ParticleEmitter>() });
        host.Raw.acceleration = new Vec3(0.9f, 0, 0);
        host.Step();
        Assert.True(wheel.ActiveSelf);

        // The pattern has presses, releases and repeated values, so it catches an effect that lags
        // a frame as well as one that toggles instead of following the button.
        bool[] held = [false, true, true, false, true, false, false];
        foreach (var h in held)
        {
            host.Raw.fire1Held = h;
            host.Step();
            Assert.Equal(h, speed.ActiveSelf);
        }
    }

    [Fact]
    public void The_lean_follows_the_raw_tilt_and_keeps_its_last_value_once_switched_off()
    {
        using var host = new HeadlessHost();
        var animator = new Animator();
        var lean = new PlayerAnimation();
        host.Add("Rider", animator, lean);
        host.Raw.acceleration = new Vec3(1.7f, 0, 0); // no clamp, no filter
        host.Step();
        Assert.Equal(1.7f, animator.GetFloat("Turn"));
        host.Raw.acceleration = new Vec3(-0.4f, 0, 0);
        host.Step();
        Assert.Equal(-0.4f, animator.GetFloat("Turn"));

        // The tilt changes only after the component is disabled, so a Turn still at -0.4 shows
        // that nothing writes it any more and nothing resets it.
        lean.enabled = false;
        host.Raw.acceleration = new Vec3(0.6f, 0, 0);
        host.Step(3);
        Assert.Equal(-0.4f, animator.GetFloat("Turn"));
    }

    [Fact]
    public void The_title_camera_adds_degrees_to_the_raw_quaternion_and_turns_a_frame_time_share_towards_it()
    {
        using var host = new HeadlessHost();
        var cam = new Camera();
        var camObject = host.Add("Cam", cam);
        var start = Rotation.Euler(5, 40, 0);
        camObject.Rotation = start;
        var title = new Title3D { mainCam = cam, smooth = 2f };
        host.Add("Title", title);
        host.Raw.acceleration = new Vec3(0.25f, -0.5f, -1f);

        // Read back from the object, so that the expected turn starts from the very value the
        // component sees.
        start = camObject.Rotation;
        host.Step();
        // Each tilt axis has 10 added: 0.25 + 10 = 10.25 and -0.5 + 10 = 9.5.
        Assert.Equal(new Vec2(10.25f, 9.5f), title.direction2D);
        // start.x and start.y are quaternion components, not angles, yet they are added to
        // degrees. For Euler(5, 40, 0) they are about 0.04 and 0.34, so the target is roughly
        // 9.54° of pitch and 0.34 + 20.5 = 20.84° of yaw.
        var target = Rotation.Euler(start.x + 9.5f, start.y + 2f * 10.25f, start.z);
        var expected = Rotation.Slerp(start, target, host.FrameTime * 2f);
        Assert.True(Rotation.Angle(expected, camObject.Rotation) < 0.01f);

        // Held still, it settles where the target no longer moves: about 10° of pitch and 20° of yaw.
        host.Raw.acceleration = Vec3.Zero;
        host.StepSeconds(60);
        var q = camObject.Rotation;
        // At rest the target worked out from the current rotation is that same rotation. The
        // components there are about 0.09 and 0.17, so the angles settle near 10.09° and 20.17°,
        // inside the ranges below.
        Assert.True(Rotation.Angle(q, Rotation.Euler(q.x + 10f, q.y + 20f, q.z)) < 0.05f);
        Assert.InRange(q.EulerAngles.x, 10f, 10.5f);
        Assert.InRange(q.EulerAngles.y, 20f, 20.5f);
    }

    [Fact]
    public void The_title_flag_is_raised_by_the_bike_only_and_stays_up()
    {
        using var host = new HeadlessHost();
        var animator = new Animator();
        host.Add("Logo", animator);
        // Raised before the first step, so the False below shows that BikeTitle lowers the flag
        // when it starts.
        animator.SetBool("Title", true);
        host.Add("Gate", new TriggerVolume(), new BikeTitle { animator = animator });
        var visitor = host.Add("Visitor", new TriggerVolume());
        // Parked well away from the gate, so the first frame brings no contact.
        visitor.Position = new Vec3(0, 0, 50);
        host.Step();
        Assert.False(animator.GetBool("Title"));

        // The tag is set before the move because it has to be right when the contact happens.
        // Moving away again ends the contact, so the next pass counts as a new entry.
        void PassThrough(string tag)
        {
            visitor.Tag = tag;
            visitor.Position = Vec3.Zero;
            host.Step(3);
            visitor.Position = new Vec3(0, 0, 50);
            host.Step(3);
        }

        PassThrough("Player");
        Assert.False(animator.GetBool("Title"));
        PassThrough("PlayerBike");
        Assert.True(animator.GetBool("Title"));
        PassThrough("Enemy");
        Assert.True(animator.GetBool("Title"));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(4.999f, 1f)]   // just below minDistance: nothing added
    [InlineData(5f, 2f)]       // at minDistance it jumps to 1 + 2 × 5 / 10
    [InlineData(10f, 3f)]
    [InlineData(25f, 6f)]      // not clamped beyond maxDistance
    public void The_line_size_grows_with_the_distance_from_minDistance_on(float distance, float size)
    {
        using var host = new HeadlessHost();
        var renderer = new MeshRenderer();
        // Set before the first step, in which the component takes initialSize from the material.
        renderer.material.SetFloat("_LineSize", 1f);
        var line = host.Add("Line", renderer);
        line.Position = new Vec3(0, distance, 0);
        var scaling = new DistanceScaling { renderObject = line, minDistance = 5f, maxDistance = 10f, scalingAmount = 2f };
        // Eye stays at the origin, so the line's height is the distance itself. At 25 the size is
        // 1 + 2 × 25 / 10 = 6.
        host.Add("Eye", scaling);
        host.Step();
        Assert.Equal(1f, scaling.initialSize);
        Assert.Equal(size, renderer.material.GetFloat("_LineSize"), 4);
        Assert.Equal(size, scaling.scaledSize, 4);
        Assert.Equal(distance, scaling.dist, 4);
    }

    [Fact]
    public void A_zero_maxDistance_is_a_content_error_and_the_material_keeps_a_finite_size()
    {
        using var host = new HeadlessHost();
        var renderer = new MeshRenderer();
        renderer.material.SetFloat("_LineSize", 1.5f);
        var line = host.Add("Line", renderer);
        // The distance of 8 is past minDistance, so the size is worked out, and 2 × 8 / 0 gives
        // Infinity. Ten frames with a single diagnostic show that the error is reported once.
        line.Position = new Vec3(0, 0, 8);
        host.Add("Eye", new DistanceScaling { renderObject = line, minDistance = 5f, maxDistance = 0f, scalingAmount = 2f });
        host.Step(10);
        Assert.Equal(1.5f, renderer.material.GetFloat("_LineSize"));
        Assert.Single(host.Diagnostics);
        Assert.StartsWith("Eye (DistanceScaling): the line size comes out as Infinity with maxDistance 0", host.Diagnostics[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2f, 3f, 0, 4, 2f)]     // t = 1: 2 units along
    [InlineData(2f, 3f, 0, 8, 1f)]     // t = 2: 4 mod 3, back at the base and on again
    [InlineData(-2f, 3f, 0, 8, -1f)]   // the remainder keeps the sign of t × Speed
    [InlineData(1f, 0.5f, 0, 12, 0f)]  // t = 3: a whole number of slides
    [InlineData(2f, 3f, 4, 4, 1f)]     // placed at t = 1, read at t = 2: the clock runs from the app's start
    public void The_slide_is_the_remainder_of_app_time_times_speed(float speed, float modulo, int framesBefore, int framesAfter, float along)
    {
        // With frames of 0.25 s, four steps make exactly one second, free of rounding error.
        using var host = new HeadlessHost(frameTime: 0.25f);
        host.Step(framesBefore);
        var mover = host.Add("Mover", new ModuloMove { Axis = new Vec3(0, 0, 2), Speed = speed, Modulo = modulo });
        // The position is set after Add but before the next step, and the component still takes it
        // as its base.
        mover.Position = new Vec3(1, 1, 1);
        host.Step(framesAfter);
        Assert.Equal(new Vec3(1, 1, 1), mover.GetComponent<ModuloMove>()!._basePosition);
        // Axis is not normalised, so its length of 2 doubles the slide. With speed -2 and modulo 3
        // at t = 2, -4 mod 3 is -1 and z becomes 1 - 2 = -1.
        Assert.Equal(1f + 2f * along, mover.Position.z, 4);
        Assert.Equal(1f, mover.Position.x);
    }

    [Fact]
    public void A_zero_modulo_is_a_content_error_and_the_object_stays_put()
    {
        using var host = new HeadlessHost();
        // A float remainder by zero is NaN, and NaN times the zero parts of Axis is NaN too, so
        // all three coordinates are lost and not only x.
        var mover = host.Add("Mover", new ModuloMove { Axis = new Vec3(1, 0, 0), Speed = 1f, Modulo = 0f });
        mover.Position = new Vec3(3, 0, 0);
        host.Step(20);
        Assert.Equal(new Vec3(3, 0, 0), mover.Position);
        Assert.Single(host.Diagnostics);
        Assert.Contains("Mover (ModuloMove): the position comes out as (NaN, NaN, NaN) with Modulo 0", host.Diagnostics[0], StringComparison.Ordinal);
    }
}
