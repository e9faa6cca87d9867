/*
 * Checks how an Animator picks its state and plays the clip. States are tried in the order listed
 * and the first whose conditions hold is entered, so "idle", which has none, stands last as the
 * fallback. Clip events call a method by name on the object's components; a Recorder turns each
 * Ping into a log line to count.
 */
namespace Duskride.Runtime.Tests.Animation;

public sealed class AnimatorTests
{
    private const string Countdown = """
    { "objects": [ { "name": "Display", "components": [
        { "type": "Recorder", "only": ["ping"] },
        { "type": "Animator", "unscaledTime": true, "states": [
          { "name": "count", "clip": { "length": 1, "events": [ { "time": 0.5, "method": "Ping" } ],
            "tracks": [ { "property": "position", "keys": [ { "t": 0, "v": [0, 0, 0] }, { "t": 1, "v": [10, 0, 0] } ] } ] } } ] } ] } ] }
    """;

    [Fact]
    public void An_animator_on_real_time_moves_and_fires_its_events_while_the_time_scale_is_0()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        host.LoadSceneText(Countdown);
        host.Engine.Time.TimeScale = 0;
        // Five frames of 0.1 s reach 0.5 s of the clip: x is half-way from 0 to 10, and the event
        // at 0.5 fires.
        host.Step(5);
        Assert.Equal(5f, host.FindObject("Display")!.LocalPosition.x, 0.01f);
        Assert.Equal(["Display.ping"], host.LogLines);
    }

    [Fact]
    public void Entering_a_state_fires_its_event_at_time_0()
    {
        using var host = new HeadlessHost();
        host.LoadSceneText("""
        { "objects": [ { "name": "A", "components": [ { "type": "Recorder", "only": ["ping"] }, { "type": "Animator", "states": [
            { "name": "hit", "conditions": [ { "parameter": "Hit" } ], "clip": { "length": 1, "events": [ { "time": 0, "method": "Ping" } ] } },
            { "name": "idle" } ] } ] } ] }
        """);
        // With Hit unset the animator rests in "idle", so nothing is logged yet.
        host.Step(2);
        Assert.Empty(host.LogLines);
        host.FindObject("A")!.GetComponent<Animator>()!.SetBool("Hit", true);
        host.Step(2);
        // One line after two frames: the event at time 0 fires on entry and not again in the next
        // frame.
        Assert.Equal(["A.ping"], host.LogLines);
    }

    [Fact]
    public void Parameters_choose_the_first_state_whose_conditions_all_hold()
    {
        using var host = new HeadlessHost();
        host.LoadSceneText("""
        { "objects": [ { "name": "A", "components": [ { "type": "Animator", "states": [
            { "name": "fast", "conditions": [ { "parameter": "Speed", "mode": "greater", "threshold": 5 } ] },
            { "name": "idle" } ] } ] } ] }
        """);
        var animator = host.FindObject("A")!.GetComponent<Animator>()!;
        host.Step();
        Assert.Equal("idle", animator.CurrentStateName);
        // 6 is greater than the threshold of 5, so "fast" now holds and comes before "idle".
        animator.SetFloat("Speed", 6);
        host.Step();
        Assert.Equal("fast", animator.CurrentStateName);
    }
}
