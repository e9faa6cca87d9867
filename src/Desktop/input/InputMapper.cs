using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// Maps the desktop onto the phone's inputs: the mouse is one finger, the accelerate key (or the pad's button, or
/// its right trigger) holds "Fire1", the steering keys, the pad's steering buttons and the left stick tilt the phone
/// (ramped to about ±0.5 g and back), the pause key or button is the phone's back, and in scenes that declare lane
/// input the steering keys are taps on that half of the screen. The accelerate key and the pad's accelerate and
/// pause buttons also confirm the topmost panel ("Press to start"). While a text field has the keyboard, keys are
/// typing, not steering.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Stick travel ignored round the centre, so a resting pad does not drift the tilt.</summary>
    public const float DeadZone = 0.18f;

    /// <summary>How far the right trigger is pulled before it holds "Fire1".</summary>
    public const float TriggerFire = 0.6f;

    public TiltRamp Tilt { get; } = new();

    public void Map(DeviceSnapshot s, RawInput raw, float unscaledDelta, bool laneInput, bool textEntry)
    {
        raw.pointer = s.pointer;
        raw.pointerDown = s.pointerDown;
        raw.pointerInWindow = s.pointerInWindow;
        raw.screenWidth = Math.Max(1, s.screenWidth);
        raw.screenHeight = Math.Max(1, s.screenHeight);
        raw.inBackground = s.inBackground;

        var keys = !textEntry;
        bool Held(HostAction a) => (keys && s.held[(int)a]) || s.padHeld[(int)a];
        bool Pressed(HostAction a) => (keys && s.pressed[(int)a]) || s.padPressed[(int)a];

        var x = (Held(HostAction.SteerRight) ? 1f : 0f) - (Held(HostAction.SteerLeft) ? 1f : 0f);
        var y = (Held(HostAction.TiltUp) ? 1f : 0f) - (Held(HostAction.TiltDown) ? 1f : 0f);
        if (s.gamepad)
        {
            if (x == 0)
                x = Stick(s.stickX);
            if (y == 0)
                y = Stick(s.stickY);
        }
        raw.acceleration = Tilt.Update(x, y, unscaledDelta);

        raw.fire1Held = Held(HostAction.Fire) || (s.gamepad && s.padRightTrigger > TriggerFire);
        if (laneInput)
        {
            raw.laneTapLeft |= Pressed(HostAction.SteerLeft);
            raw.laneTapRight |= Pressed(HostAction.SteerRight);
        }
        // Esc stays the way back even while typing: it is no character, unlike a pause key the player may have chosen.
        raw.pausePressed |= Pressed(HostAction.Pause) || (textEntry && s.escapePressed);
        raw.confirmPressed |= Pressed(HostAction.Fire) || s.padPressed[(int)HostAction.Pause];
        if (Pressed(HostAction.TiltUp))
            raw.focusMove = -1;
        else if (Pressed(HostAction.TiltDown))
            raw.focusMove = 1;

        if (s.typed.Length > 0)
            raw.typed = raw.typed.Length == 0 ? s.typed : raw.typed + s.typed;
        raw.backspaces += s.backspaces;
        raw.enterPressed |= s.enterPressed;
        raw.tabPressed |= s.tabPressed;
        if (s.pasted is not null)
            raw.pasted = s.pasted;
        raw.droppedFiles.AddRange(s.droppedFiles);
        raw.scrollWheel += s.scrollWheel;
    }

    /// <summary>Rescales the stick so it reads 0 at the dead zone's edge and ±1 at full travel.</summary>
    public static float Stick(float v)
    {
        var a = MathF.Abs(v);
        if (a <= DeadZone)
            return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - DeadZone) / (1f - DeadZone));
    }
}
