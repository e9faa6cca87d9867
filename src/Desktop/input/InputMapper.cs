using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// Maps the desktop onto the phone's inputs: the mouse is one finger, Space (or the pad's A / right trigger) holds
/// "Fire1", the steering keys and the left stick tilt the phone (ramped to about ±0.5 g and back), Esc or Start
/// pauses, and in scenes that declare lane input the left/right keys are taps on that half of the screen.
/// While a text field has the keyboard, letters and Space are typing, not steering.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Stick travel ignored round the centre, so a resting pad does not drift the tilt.</summary>
    public const float DeadZone = 0.18f;

    public TiltRamp Tilt { get; } = new();

    public void Map(DeviceSnapshot s, RawInput raw, float unscaledDelta, bool laneInput, bool textEntry)
    {
        raw.pointer = s.pointer;
        raw.pointerDown = s.pointerDown;
        raw.pointerInWindow = s.pointerInWindow;
        raw.screenWidth = Math.Max(1, s.screenWidth);
        raw.screenHeight = Math.Max(1, s.screenHeight);

        var keys = !textEntry;
        var x = 0f;
        var y = 0f;
        if (keys)
        {
            x = (s.Held(HostAction.SteerRight) ? 1f : 0f) - (s.Held(HostAction.SteerLeft) ? 1f : 0f);
            y = (s.Held(HostAction.TiltUp) ? 1f : 0f) - (s.Held(HostAction.TiltDown) ? 1f : 0f);
        }
        if (s.gamepad)
        {
            if (x == 0)
                x = s.padRightHeld ? 1f : s.padLeftHeld ? -1f : Stick(s.stickX);
            if (y == 0)
                y = Stick(s.stickY);
        }
        raw.acceleration = Tilt.Update(x, y, unscaledDelta);

        raw.fire1Held = (keys && s.Held(HostAction.Fire)) || (s.gamepad && (s.padFire || s.padRightTrigger > 0.6f));
        if (laneInput)
        {
            raw.laneTapLeft |= (keys && s.Pressed(HostAction.SteerLeft)) || s.padLeftPressed;
            raw.laneTapRight |= (keys && s.Pressed(HostAction.SteerRight)) || s.padRightPressed;
        }
        raw.pausePressed |= s.Pressed(HostAction.Pause) || s.padStartPressed;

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
