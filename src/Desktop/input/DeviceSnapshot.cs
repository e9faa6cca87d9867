using System.Diagnostics.CodeAnalysis;
using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// One frame's reading of the mouse, keyboard and gamepad, in terms of the host's actions rather than raw keys.
/// Filled by <see cref="RaylibInputReader"/> in the game and by hand in tests; reused every frame.
/// </summary>
[SuppressMessage("Design", "CA1051", Justification = "Filled field by field every frame and read like RawInput, whose names it shares.")]
[SuppressMessage("Naming", "CA1708", Justification = "Held(a) and Pressed(a) read one action of the held and pressed arrays.")]
[SuppressMessage("Naming", "CA1720", Justification = "The mouse pointer, not a memory one.")]
public sealed class DeviceSnapshot
{
    private static readonly int ActionCount = Enum.GetValues<HostAction>().Length;

    /// <summary>The pointer in drawing units of the window, origin top left.</summary>
    public Vec2 pointer;
    public bool pointerDown;
    public bool pointerInWindow = true;
    public int screenWidth = 1280;
    public int screenHeight = 720;

    /// <summary>Held this frame by a bound key, by <see cref="HostAction"/> (a key tapped between two frames counts for one).</summary>
    public readonly bool[] held = new bool[ActionCount];

    /// <summary>Went down this frame by a bound key, by <see cref="HostAction"/>.</summary>
    public readonly bool[] pressed = new bool[ActionCount];

    /// <summary>Held and went down by the action's pad button.</summary>
    public readonly bool[] padHeld = new bool[ActionCount];
    public readonly bool[] padPressed = new bool[ActionCount];

    public bool gamepad;
    public float stickX;

    /// <summary>Up is positive (the reader turns the pad's downward axis round).</summary>
    public float stickY;
    public float padRightTrigger;

    /// <summary>The Escape key itself went down: the way back out of a text field, whatever the pause key is.</summary>
    public bool escapePressed;

    public string typed = "";
    public int backspaces;
    public bool enterPressed;
    public bool tabPressed;
    public string? pasted;
    public readonly List<string> droppedFiles = [];
    public float scrollWheel;

    /// <summary>The window has lost the focus or is minimised.</summary>
    public bool inBackground;

    public bool Held(HostAction a) => held[(int)a];

    public bool Pressed(HostAction a) => pressed[(int)a];

    /// <summary>By a key or the pad: the host's own actions (fullscreen, screenshot, settings) answer either.</summary>
    public bool PressedAny(HostAction a) => pressed[(int)a] || padPressed[(int)a];

    /// <summary>Forgets this frame's events and keys (start of a new reading).</summary>
    public void Clear()
    {
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(padHeld);
        Array.Clear(padPressed);
        gamepad = false;
        stickX = stickY = padRightTrigger = 0;
        typed = "";
        backspaces = 0;
        enterPressed = tabPressed = escapePressed = false;
        pasted = null;
        droppedFiles.Clear();
        scrollWheel = 0;
        inBackground = false;
    }
}
