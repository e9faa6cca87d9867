/*
 * Checks that mouse movements and clicks reach the game as touches, or as button clicks when they
 * land on the user interface. Steps maps one mouse state into the headless host's raw input and
 * then advances the host by one frame. The tests read touches, the Fire1 button and click counts
 * from the engine after each such step.
 */
using Duskride.Runtime;

namespace Duskride.Desktop.Tests;

/// <summary>The mouse through the mapper and the runtime, as the game sees it: one finger with the phone's phases.</summary>
public sealed class MouseTouchTests
{
    /// <summary>
    /// Keeps one mapper and one snapshot for the whole test, so the mouse's state carries over from
    /// step to step as it would in a running game.
    /// </summary>
    private sealed class Steps(HeadlessHost host)
    {
        private readonly InputMapper _mapper = new();
        private readonly DeviceSnapshot _s = new();

        public void Mouse(float x, float y, bool down)
        {
            _s.Clear();
            _s.pointer = new Vec2(x, y);
            _s.pointerDown = down;
            // Map has to come before Step, because the frame that Step runs is the one meant to
            // see this mouse state.
            _mapper.Map(_s, host.Raw, host.FrameTime, laneInput: false, textEntry: false);
            host.Step();
        }
    }

    [Fact]
    public void Press_hold_drag_and_release_give_began_stationary_moved_ended()
    {
        using var host = new HeadlessHost();
        var steps = new Steps(host);
        var phases = new List<TouchPhase>();
        var positions = new List<Vec2>();
        void Record()
        {
            // The touch must still be listed on the frame of the release, with the phase Ended. It
            // is gone only after one more step with the mouse up.
            Assert.Equal(1, host.Engine.Input.touchCount);
            phases.Add(host.Engine.Input.GetTouch(0).phase);
            positions.Add(host.Engine.Input.GetTouch(0).position);
        }

        steps.Mouse(100, 200, down: true);
        Record();
        Assert.True(host.Engine.Input.GetButton("Fire1"));
        steps.Mouse(100, 200, down: true);
        Record();
        steps.Mouse(140, 200, down: true);
        Record();
        steps.Mouse(140, 200, down: false);
        Record();
        steps.Mouse(140, 200, down: false);

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        // Phone coordinates count from the bottom of the 720-pixel screen.
        Assert.Equal(new Vec2(100, 520), positions[0]);
        Assert.Equal(new Vec2(140, 520), positions[2]);
        Assert.Equal(0, host.Engine.Input.touchCount);
        Assert.False(host.Engine.Input.GetButton("Fire1"));
    }

    [Fact]
    public void A_click_on_a_button_presses_it_and_never_reaches_the_touch_list()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var canvas = host.Add("HUD", new Canvas());
        var button = new Button { size = new Vec2(200, 80) };
        host.Add("Go", canvas, button);
        button.onClick.AddListener(() => clicks++);
        var steps = new Steps(host);
        steps.Mouse(0, 0, down: false);
        var centre = button.ScreenRect.center;

        var touches = 0;
        var fire = false;
        // Two frames down and two up make one click, so holding the button must not count again.
        foreach (var down in new[] { true, true, false, false })
        {
            steps.Mouse(centre.x, centre.y, down);
            // Touches and Fire1 are gathered over all four frames, so that one appearing for a
            // single frame is caught too.
            touches += host.Engine.Input.touchCount;
            fire |= host.Engine.Input.GetButton("Fire1");
        }

        Assert.Equal(1, clicks);
        Assert.Equal(0, touches);
        Assert.False(fire);
    }
}
