/*
 * Pins the order of phases inside one engine frame and the way component faults are reported. Each
 * test fills a HeadlessHost, steps it, then reads LogLines for what components logged or
 * Diagnostics for reported faults. Recorder components log their callbacks, narrowed by their only
 * list, so the expected list of lines spells out the frame.
 */
namespace Duskride.Runtime.Tests;

public sealed class FrameOrderTests
{
    /// <summary>
    /// StartRoutine runs this up to the yield at once, so the line is logged in the routine phase
    /// of the following frame.
    /// </summary>
    private static IEnumerator<Wait> Resume(Component owner)
    {
        yield return Wait.Frame;
        owner.Log.Info("routine");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        // 0.02 s frames give exactly one physics step each.
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var a = host.Add("A", new Recorder(), new TriggerVolume());
        var b = host.Add("B", new Recorder(), new TriggerVolume(), new Body { velocity = new Vec3(-50, 0, 0) });
        b.LocalPosition = new Vec3(100, 0, 0);
        var doomed = host.Add("D", new Recorder { only = ["disable", "destroy"] });
        // Gets creation and first starts out of the way, with B still far from A, so the next
        // frame shows both in full.
        host.Step();
        // One step moves B by 50 * 0.02 = 1, from 1.5 to 0.5, and two default boxes touch once
        // their centres are less than 1 apart.
        b.LocalPosition = new Vec3(1.5f, 0, 0); // the coming step moves it into A

        // Asked for before the frame: a new component, a routine, a delayed call, a destroy and a scene load.
        host.Add("C", new Recorder { only = ["start", "frame"] });
        var recorderA = a.GetComponent<Recorder>()!;
        recorderA.StartRoutine(Resume(recorderA));
        recorderA.Invoke(nameof(Recorder.Ping), 0f);
        host.World.Destroy(doomed);
        host.WriteContent("scenes/Next.json", """{ "objects": [ { "name": "N", "components": [ { "type": "Recorder", "only": ["create"] } ] } ] }""");
        host.WriteContent("build.json", """{ "scenes": ["Next"] }""");
        // Only a request at this point: the old objects still run the whole coming frame, and the
        // swap follows the deferred destroys.
        host.Engine.Scenes.LoadScene("Next");
        host.LogLines.Clear();

        host.Step();
        Assert.Equal(
        [
            "A.physics:0.02", "B.physics:0.02",         // 3. physics: OnPhysicsStep, bodies move,
            "A.trigger:B", "B.trigger:A",               //    then the contacts that began
            "C.start",                                  // 4. starts
            "A.frame", "B.frame", "C.frame",            // 5. OnFrame in creation order
            "routine", "A.ping",                        // 6. routines, then delayed calls
            "A.after", "B.after",                       // 7. OnAfterFrame
            "A.gui", "B.gui",                           //    and the interface pass
            "D.disable", "D.destroy",                   // 9. deferred destroys,
            "A.disable", "A.destroy", "B.disable", "B.destroy", // then the load replaces everything
            "N.create",                                 //    with the new scene
        ], host.LogLines);
        Assert.Equal("Next", host.Engine.Scenes.activeSceneName);
    }

    [Fact]
    public void A_fault_in_one_component_is_logged_with_its_path_once_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var parent = host.Add("Ride");
        host.Add("Broken", parent, new Faulty());
        host.Add("Fine", new Recorder { only = ["frame"] });

        host.Step(5);

        Assert.Equal(5, host.LogLines.Count(l => l == "Fine.frame"));
        // Broken throws in all five frames, yet only the first fault is written, and Fine still
        // gets its five calls.
        var fault = Assert.Single(host.Diagnostics);
        Assert.Contains("Ride/Broken", fault, StringComparison.Ordinal);
        Assert.Contains("Faulty", fault, StringComparison.Ordinal);
        Assert.Contains("OnFrame", fault, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fault_on_many_uniquely_named_copies_is_written_once_with_its_stack_and_then_counted()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 50; i++)
            host.Add("Car" + i, new Faulty());

        // Fifty copies over four frames throw 200 times. They count as one fault despite their
        // different names, so the summaries come at 100 and 200; the 100th throw is Car49's in the
        // second frame.
        host.Step(4);

        Assert.Collection(host.Diagnostics,
            first =>
            {
                Assert.StartsWith("Car0 (Faulty) OnFrame failed: InvalidOperationException: boom\n", first, StringComparison.Ordinal);
                Assert.Contains(nameof(Faulty), first[first.IndexOf('\n', StringComparison.Ordinal)..], StringComparison.Ordinal);
            },
            sum => Assert.Equal("(Faulty) OnFrame failed 100 times so far, the last on Car49: InvalidOperationException: boom", sum),
            sum => Assert.StartsWith("(Faulty) OnFrame failed 200 times", sum, StringComparison.Ordinal));
    }

    private sealed class Faulty : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
