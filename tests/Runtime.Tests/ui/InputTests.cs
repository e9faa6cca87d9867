/*
 * Follows raw pointer, lane and click input to what game code sees: touches with phases, the Fire1
 * button and click listeners. Tests set fields on host.Raw, which keep the pointer's state until
 * changed, and then Step to turn that state into one frame of input. A press goes either to the
 * interface or to the game as a finger, and the later tests check where that line runs.
 */
namespace Duskride.Runtime.Tests.Ui;

public sealed class InputTests
{
    /// <summary>
    /// Null stands for no touch at all, so a list of phases can also show the frames before and
    /// after a finger.
    /// </summary>
    private static TouchPhase? Phase(HeadlessHost host) =>
        host.Engine.Input.touchCount == 0 ? null : host.Engine.Input.GetTouch(0).phase;

    [Fact]
    public void A_held_pointer_is_one_finger_through_its_phases_and_holds_fire1()
    {
        using var host = new HeadlessHost();
        var raw = host.Raw;
        var seen = new List<TouchPhase?>();
        var fire = new List<bool>();
        // Samples once after each step, so entry n of both lists belongs to the same frame.
        void Frame()
        {
            host.Step();
            seen.Add(Phase(host));
            fire.Add(host.Engine.Input.GetButton("Fire1"));
        }

        raw.pointer = new Vec2(100, 200);
        Frame();
        raw.pointerDown = true;
        Frame();
        Frame();
        raw.pointer = new Vec2(120, 200);
        Frame();
        raw.pointerDown = false;
        Frame();
        Frame();

        Assert.Equal([null, TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, null], seen);
        // Fire1 is already false in the frame that reports Ended, so the two lists differ in
        // length of hold by that one frame.
        Assert.Equal([false, true, true, true, false, false], fire);
        // Window pixels have y down; the phone's touch list has y up.
        Assert.Equal(new Vec2(120, 720 - 200), host.Engine.Input.pointerPosition);
    }

    [Fact]
    public void A_lane_tap_begins_in_one_frame_and_ends_in_the_next_on_its_half()
    {
        using var host = new HeadlessHost();
        host.LoadSceneText("""{ "settings": { "laneInput": true }, "objects": [] }""");
        host.Raw.laneTapRight = true;
        host.Step();
        var began = host.Engine.Input.GetTouch(0);
        host.Step();
        // The touch was fetched before the second step and must still read Began after it.
        Assert.Equal(TouchPhase.Began, began.phase);
        Assert.True(began.position.x > host.Engine.Input.screenWidth / 2f);
        Assert.Equal(TouchPhase.Ended, Phase(host));
    }

    [Fact]
    public void A_press_that_starts_on_a_button_clicks_it_and_never_becomes_a_finger()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var canvas = host.Add("Canvas", new Canvas());
        var button = new Button { size = new Vec2(200, 100) };
        button.onClick.AddListener(() => clicks++);
        host.Add("Go", canvas, button);
        host.Step(); // lay the button out

        // A button given no position sits in the middle of the canvas, so this point is on it.
        host.Raw.pointer = new Vec2(640, 360);
        host.Raw.pointerDown = true;
        host.Step();
        Assert.Null(Phase(host));
        Assert.False(host.Engine.Input.GetButton("Fire1"));
        host.Raw.pointerDown = false;
        host.Step();

        Assert.Equal(1, clicks);
        // The release must not show up as an Ended touch either, since no finger ever began.
        Assert.Null(Phase(host));
    }

    [Fact]
    public void A_click_bound_in_the_scene_starts_the_operations_component_first()
    {
        using var host = new HeadlessHost();
        host.LoadSceneText("""
        { "objects": [ { "name": "Ui", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Go", "components": [ { "type": "Button", "onClick": ["@Target#Recorder.Ping"] } ] } ] },
          { "name": "Target", "components": [ { "type": "Recorder", "only": ["start", "ping"] } ] } ] }
        """);
        // Clicked before the first step, when Target has not started yet. The binding names
        // object, component and method, and start has to come ahead of the ping, then not again in
        // the step that follows.
        host.FindObject("Ui/Go")!.GetComponent<Button>()!.Click();
        host.Step();
        Assert.Equal(["Target.start", "Target.ping"], host.LogLines);
    }

    [Fact]
    public void A_modal_overlay_opening_under_a_held_finger_cancels_it()
    {
        using var host = new HeadlessHost();
        var overlay = new TestOverlay();
        host.Engine.AddOverlay(overlay);
        host.Raw.pointerDown = true;
        host.Step();
        Assert.Equal(TouchPhase.Began, Phase(host));

        overlay.Show();
        // The pointer is still down here and in the next step. The finger reports Canceled for one
        // frame and then goes, without coming back as a new touch.
        host.Step();
        Assert.Equal(TouchPhase.Canceled, Phase(host));
        host.Step();
        Assert.Null(Phase(host));
    }

    private sealed class TestOverlay : Overlay
    {
        public void Show() => IsOpen = true;

        public override void OnGui(ImmediateGui gui, float realDeltaTime) => gui.Box(new UiRect(0, 0, 10, 10), Rgba.Black);
    }
}
