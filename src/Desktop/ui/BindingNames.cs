/*
 * Turns host actions, keyboard keys and gamepad buttons into the words shown to the player. Each
 * of the three methods is a stateless switch of its own: listed values get a hand-written name,
 * and anything else falls back to the enum member's own name, so a newly added value still shows
 * something readable.
 */
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>How actions, keys and pad buttons are named to the player (the interface font has no arrow glyphs).</summary>
public static class BindingNames
{
    /// <summary>
    /// Shown by Key and Pad for the enum values that mean no key or button at all.
    /// </summary>
    public const string None = "–";

    /// <summary>
    /// The wording follows what the player sees happen, not the member's name: Fire reads as
    /// "Accelerate".
    /// </summary>
    public static string Action(HostAction a) => a switch
    {
        HostAction.SteerLeft => "Steer left",
        HostAction.SteerRight => "Steer right",
        HostAction.TiltUp => "Tilt up",
        HostAction.TiltDown => "Tilt down",
        HostAction.Fire => "Accelerate",
        HostAction.Pause => "Pause / back",
        HostAction.Fullscreen => "Fullscreen",
        HostAction.Screenshot => "Screenshot",
        HostAction.Settings => "Display & sound",
        _ => a.ToString(),
    };

    /// <summary>
    /// The two range arms must stay above the fallback, which would print a digit key as its member
    /// name, such as "Seven". Digit keys have the character's ASCII code as their value, so Seven
    /// is 55 and casts to '7'. Keypad keys are numbered in sequence, so subtracting Kp0 leaves the
    /// digit: Kp7 gives "Keypad 7".
    /// </summary>
    public static string Key(KeyboardKey k) => k switch
    {
        KeyboardKey.Null => None,
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Left => "Left arrow",
        KeyboardKey.Right => "Right arrow",
        KeyboardKey.Up => "Up arrow",
        KeyboardKey.Down => "Down arrow",
        KeyboardKey.LeftControl => "Left Ctrl",
        KeyboardKey.RightControl => "Right Ctrl",
        KeyboardKey.LeftShift => "Left Shift",
        KeyboardKey.RightShift => "Right Shift",
        KeyboardKey.LeftAlt => "Left Alt",
        KeyboardKey.RightAlt => "Right Alt",
        KeyboardKey.PageUp => "Page Up",
        KeyboardKey.PageDown => "Page Down",
        KeyboardKey.CapsLock => "Caps Lock",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)k).ToString(),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => "Keypad " + (k - KeyboardKey.Kp0),
        _ => k.ToString(),
    };

    /// <summary>Pad buttons by their place on an Xbox-style pad, as most players know them.</summary>
    public static string Pad(GamepadButton b) => b switch
    {
        GamepadButton.Unknown => None,
        GamepadButton.RightFaceDown => "A",
        GamepadButton.RightFaceRight => "B",
        GamepadButton.RightFaceLeft => "X",
        GamepadButton.RightFaceUp => "Y",
        GamepadButton.LeftFaceUp => "D-pad up",
        GamepadButton.LeftFaceDown => "D-pad down",
        GamepadButton.LeftFaceLeft => "D-pad left",
        GamepadButton.LeftFaceRight => "D-pad right",
        GamepadButton.LeftTrigger1 => "LB",
        GamepadButton.LeftTrigger2 => "LT",
        GamepadButton.RightTrigger1 => "RB",
        GamepadButton.RightTrigger2 => "RT",
        GamepadButton.MiddleLeft => "Back",
        GamepadButton.Middle => "Guide",
        GamepadButton.MiddleRight => "Start",
        GamepadButton.LeftThumb => "Left stick press",
        GamepadButton.RightThumb => "Right stick press",
        _ => b.ToString(),
    };
}
