/*
 * Pins down when components receive create, enable, start, disable and destroy, and in what order,
 * as objects are activated, reparented, spawned and destroyed. The tests build objects through
 * HeadlessHost, run frames with Step and compare the lines that Recorder components leave in
 * host.LogLines, written as object name, dot, hook. The log grows through a whole test, so a test
 * either clears it before the part under study or compares the full history. Where a check follows
 * a call with no Step between them, it proves that the hooks ran inside that call.
 */
namespace Duskride.Runtime.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>
    /// Leaves out the frame, after and gui lines that an unfiltered Recorder adds on a step, so the
    /// expected lists hold state changes alone.
    /// </summary>
    private static Recorder Lifecycle() => new() { only = ["create", "enable", "disable", "start", "destroy"] };

    [Fact]
    public void An_object_placed_inactive_creates_its_components_when_activated_inside_that_call()
    {
        using var host = new HeadlessHost();
        host.LoadSceneText("""
        { "objects": [ { "name": "Hidden", "active": false, "components": [ { "type": "Recorder", "only": ["create", "enable", "start"] } ],
                         "children": [ { "name": "Child", "components": [ { "type": "Recorder", "only": ["create", "enable"] } ] } ] } ] }
        """);
        host.Step(3);
        Assert.Empty(host.LogLines);

        host.FindObject("Hidden")!.SetActive(true);
        // No step lies between SetActive and this check, so the hooks ran inside the call. The
        // parent is finished before its child, and start is still owed until the next frame.
        Assert.Equal(["Hidden.create", "Hidden.enable", "Child.create", "Child.enable"], host.LogLines);

        host.Step();
        Assert.Equal("Hidden.start", host.LogLines[^1]);
    }

    [Fact]
    public void A_disabled_component_waits_for_its_start_until_it_is_enabled()
    {
        using var host = new HeadlessHost();
        var r = Lifecycle();
        // Set before Add, so the object goes live with its component off: create runs, while
        // enable and start wait.
        r.enabled = false;
        host.Add("A", r);
        host.Step(3);
        Assert.Equal(["A.create"], host.LogLines);

        r.enabled = true;
        host.Step(2);
        // One step is enough to run start; the second shows that it does not run again.
        Assert.Equal(["A.create", "A.enable", "A.start"], host.LogLines);
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_the_subtree_and_reactivating_restarts_nothing()
    {
        using var host = new HeadlessHost();
        var root = host.Add("Root", Lifecycle());
        var child = host.Add("Child", root, Lifecycle());
        var hiddenChild = host.Add("Off", root, Lifecycle());
        // Off is now inactive by its own flag too, so it stays silent both when Root goes off and
        // when Root comes back.
        hiddenChild.SetActive(false);
        host.Step();
        host.LogLines.Clear();

        root.SetActive(false);
        // Disabling runs child first and enabling, further down, parent first.
        Assert.Equal(["Child.disable", "Root.disable"], host.LogLines);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        host.LogLines.Clear();
        root.SetActive(true);
        // Start runs with a frame and not inside SetActive, so without this step a repeated start
        // would go unnoticed.
        host.Step();
        Assert.Equal(["Root.enable", "Child.enable"], host.LogLines);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_is_created_when_the_object_activates()
    {
        using var host = new HeadlessHost();
        var obj = host.Add("A");
        obj.SetActive(false);
        obj.AddComponent(Lifecycle());
        Assert.Empty(host.LogLines);

        obj.SetActive(true);
        Assert.Equal(["A.create", "A.enable"], host.LogLines);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_under_an_active_one_enables()
    {
        using var host = new HeadlessHost();
        var off = host.Add("Off");
        off.SetActive(false);
        var mover = host.Add("Mover", Lifecycle());
        host.LogLines.Clear();

        mover.SetParent(off);
        Assert.Equal(["Mover.disable"], host.LogLines);
        mover.SetParent(null);
        Assert.Equal(["Mover.disable", "Mover.enable"], host.LogLines);
    }

    [Fact]
    public void SetParent_refuses_a_loop_with_a_message_naming_both_objects()
    {
        using var host = new HeadlessHost();
        var a = host.Add("A");
        var b = host.Add("B", a);
        var c = host.Add("C", b);

        // C sits under A by way of B, so this parent would close a ring. The message gives the
        // moved object by name and the refused parent by its path.
        var loop = Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Contains("'A'", loop.Message, StringComparison.Ordinal);
        Assert.Contains("'A/B/C'", loop.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Equal(a, b.Parent);
    }

    [Fact]
    public void SetParent_keeps_the_world_placement_by_default()
    {
        using var host = new HeadlessHost();
        var parent = host.Add("P");
        parent.LocalPosition = new Vec3(10, 0, 0);
        parent.LocalRotation = Rotation.Euler(0, 90, 0);
        var child = host.Add("C");
        child.LocalPosition = new Vec3(1, 2, 3);

        child.SetParent(parent);
        // Had the local values been kept instead, the parent's turn would take (1, 2, 3) to (3, 2,
        // -1) and its position would shift that to (13, 2, -1).
        Assert.True((child.Position - new Vec3(1, 2, 3)).Magnitude < 1e-4f);
        child.SetParent(null, keepWorldPosition: false);
        Assert.True((child.Position - child.LocalPosition).Magnitude < 1e-6f);
    }

    [Fact]
    public void A_destroy_takes_effect_at_the_end_of_the_frame_and_then_fails_the_alive_test()
    {
        using var host = new HeadlessHost();
        var target = host.Add("Target", Lifecycle());
        var child = host.Add("Child", target, Lifecycle());
        var component = target.GetComponent<Recorder>();
        host.Step();
        host.LogLines.Clear();

        host.World.Destroy(target);
        Assert.True(target.IsAlive);
        Assert.True(Component.Alive(component));
        // Update and EndFrame are called separately, in place of Step, to look at the object after
        // the frame's work but before the destroy is carried out.
        host.Engine.Update(host.FrameTime);
        Assert.True(target.IsAlive);
        host.Engine.EndFrame();

        Assert.False(target.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(Component.Alive(component));
        Assert.False(Component.Alive(null));
        Assert.Equal(["Child.disable", "Child.destroy", "Target.disable", "Target.destroy"], host.LogLines);
        Assert.Null(host.FindObject("Target"));
    }

    [Fact]
    public void A_delayed_destroy_waits_scaled_seconds()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var target = host.Add("T");
        host.World.Destroy(target, 0.5f);
        // Four frames of 0.1 s use up 0.4 s of the 0.5 s delay. The 20 frames at scale 0 add
        // nothing, and two more bring the total to 0.6 s, clear of any rounding near 0.5.
        host.Step(4);
        Assert.True(target.IsAlive);
        host.Engine.Time.TimeScale = 0;
        host.Step(20);
        Assert.True(target.IsAlive);
        host.Engine.Time.TimeScale = 1;
        host.Step(2);
        Assert.False(target.IsAlive);
    }

    [Fact]
    public void A_fresh_spawn_destroyed_before_the_frame_runs_that_frame_once_then_goes()
    {
        using var host = new HeadlessHost();
        host.WriteContent("templates/Spark.json", """{ "object": { "name": "Spark", "components": [ { "type": "Recorder" } ] } }""");
        var spark = host.World.Spawn(host.Engine.Content.LoadTemplate("templates/Spark.json"), Vec3.Zero, Rotation.Identity);
        host.World.Destroy(spark);
        host.Step();
        Assert.Equal(["Spark.create", "Spark.enable", "Spark.start", "Spark.frame", "Spark.after", "Spark.gui", "Spark.disable", "Spark.destroy"], host.LogLines);
    }

    [Fact]
    public void Lookups_see_only_live_objects_active_in_the_hierarchy()
    {
        using var host = new HeadlessHost();
        var a = host.Add("A", new Recorder { only = ["none"] });
        var b = host.Add("B", new Recorder { only = ["none"] });
        a.Tag = b.Tag = "Enemy";
        a.SetActive(false);

        // A was added first, so getting B shows that the inactive object was skipped; with
        // includeInactive the search stops at A.
        Assert.Same(b.GetComponent<Recorder>(), host.World.FindFirst<Recorder>());
        Assert.Equal([b], host.World.FindAllWithTag("Enemy"));
        Assert.Same(a.GetComponent<Recorder>(), host.World.FindFirst<Recorder>(includeInactive: true));
    }
}
