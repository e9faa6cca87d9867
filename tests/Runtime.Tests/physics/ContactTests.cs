/*
 * Checks when trigger volumes report a contact, in what order, and how bodies move in the fixed
 * physics step. Most tests place objects through Volume, step the host and compare the trigger
 * lines in LogLines. A contact is reported once when it begins, on both objects, so each new
 * contact adds two lines.
 */
namespace Duskride.Runtime.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// Shared by the recorders that Volume makes, so a test must not change it.
    /// </summary>
    private static readonly List<string> TriggersOnly = ["trigger"];

    /// <summary>
    /// The object is placed after Add but before the caller's next Step, so physics first meets the
    /// volume at its given position.
    /// </summary>
    private static SceneObject Volume(HeadlessHost host, string name, Vec3 at, TriggerVolume volume, params Component[] more)
    {
        var obj = host.Add(name, [new Recorder { only = TriggersOnly }, volume, .. more]);
        obj.LocalPosition = at;
        return obj;
    }

    [Fact]
    public void Two_contacts_in_one_step_are_both_reported_on_both_objects_in_a_stable_order()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        // Made in this order so the ids are not the order of the pairs' discovery along x.
        var far = Volume(host, "Far", new Vec3(10, 0, 0), new TriggerVolume());
        var player = Volume(host, "Player", new Vec3(0, 0, 0), new TriggerVolume { size = new Vec3(2, 1, 1) });
        var near = Volume(host, "Near", new Vec3(-10, 0, 0), new TriggerVolume { shape = TriggerShape.Sphere });
        host.Step();
        Assert.Empty(host.LogLines);

        // Player is 2 wide and reaches 1 from its centre, Far and Near reach 0.5, so 1.2 is within
        // the 1.5 at which they touch.
        far.LocalPosition = new Vec3(1.2f, 0, 0);
        near.LocalPosition = new Vec3(-1.2f, 0, 0);
        host.Step();

        // The pair with the earliest-made object comes first, and within a pair the earlier-made
        // side hears first. Going by x would put Near's pair ahead.
        Assert.Equal(["Far.trigger:Player", "Player.trigger:Far", "Player.trigger:Near", "Near.trigger:Player"], host.LogLines);
        host.Step(3);
        Assert.Equal(4, host.LogLines.Count); // still overlapping: no new begin
    }

    [Fact]
    public void A_contact_begins_again_after_the_volumes_separate()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var a = Volume(host, "A", Vec3.Zero, new TriggerVolume());
        Volume(host, "B", new Vec3(0.5f, 0, 0), new TriggerVolume());
        host.Step();
        a.LocalPosition = new Vec3(5, 0, 0);
        host.Step();
        a.LocalPosition = Vec3.Zero;
        host.Step();
        // Two lines from the first overlap, none while apart, and two more when A returns.
        Assert.Equal(4, host.LogLines.Count);
    }

    /// <summary>
    /// A default box or sphere reaches 0.5 from its centre along x, so surfaces meet at a distance
    /// of 1. The gaps of 0.99 and 1.01 lie just on either side.
    /// </summary>
    [Theory]
    [InlineData(TriggerShape.Sphere, TriggerShape.Sphere, 0.99f, true)]
    [InlineData(TriggerShape.Sphere, TriggerShape.Sphere, 1.01f, false)]
    [InlineData(TriggerShape.Box, TriggerShape.Sphere, 0.99f, true)]
    [InlineData(TriggerShape.Box, TriggerShape.Sphere, 1.01f, false)]
    [InlineData(TriggerShape.Box, TriggerShape.Box, 0.99f, true)]
    [InlineData(TriggerShape.Box, TriggerShape.Box, 1.01f, false)]
    public void Boxes_and_spheres_touch_at_their_surfaces(TriggerShape first, TriggerShape second, float gap, bool touching)
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        Volume(host, "A", Vec3.Zero, new TriggerVolume { shape = first });
        Volume(host, "B", new Vec3(gap, 0, 0), new TriggerVolume { shape = second });
        host.Step();
        Assert.Equal(touching ? 2 : 0, host.LogLines.Count);
    }

    [Fact]
    public void A_turned_and_scaled_box_uses_its_world_extent()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var longBox = Volume(host, "Long", Vec3.Zero, new TriggerVolume { size = new Vec3(1, 1, 4) });
        longBox.LocalRotation = Rotation.Euler(0, 90, 0); // its length now runs along x
        // Turned, the box reaches 2 along x and the ball 0.5, so they touch within 2.5. Without
        // the turn the limit would be 1 and 2.3 would miss.
        Volume(host, "Ball", new Vec3(2.3f, 0, 0), new TriggerVolume { shape = TriggerShape.Sphere });
        host.Step();
        Assert.Equal(2, host.LogLines.Count);
    }

    [Fact]
    public void A_body_moves_by_its_velocity_each_step_and_the_step_reads_as_the_frame_time()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var body = new Body { velocity = new Vec3(0, 0, 10) };
        var obj = host.Add("Car", body, new Recorder { only = ["physics"] });
        host.Step(); // not started yet in its first frame's physics
        host.LogLines.Clear();
        var before = obj.Position.z;
        // A frame of 0.1 s holds five physics steps of 0.02 s. At velocity 10 each moves the car
        // by 0.2, which makes 1 in all and five recorder lines.
        host.Step();
        Assert.Equal(1f, obj.Position.z - before, 1e-4f);
        Assert.Equal(5, host.LogLines.Count);
        Assert.All(host.LogLines, l => Assert.Equal("Car.physics:0.02", l));
    }

    [Fact]
    public void A_component_made_overlapping_starts_before_its_first_contact()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        Volume(host, "Post", Vec3.Zero, new TriggerVolume());
        host.Step();
        host.LogLines.Clear();
        host.Add("Car", new Recorder { only = ["start", "trigger"] }, new TriggerVolume());

        host.Step();
        Assert.Equal(["Car.start", "Post.trigger:Car", "Car.trigger:Post"], host.LogLines); // both sides start before either hears of it
    }

    [Fact]
    public void A_disabled_volume_takes_no_part()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var volume = new TriggerVolume();
        Volume(host, "A", Vec3.Zero, volume);
        Volume(host, "B", Vec3.Zero, new TriggerVolume());
        // Both volumes sit at the same point, so only this flag can keep the contact from being
        // reported.
        volume.enabled = false;
        host.Step(2);
        Assert.Empty(host.LogLines);
    }
}
