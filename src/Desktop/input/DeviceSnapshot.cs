using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// One frame's reading of the mouse, keyboard and gamepad, in terms of the host's actions rather than raw keys.
/// Filled by <see cref="RaylibInputReader"/> in the game and by hand in tests; reused every frame.
/// </summary>
public sealed class DeviceSnapshot
{
    private static readonly int ActionCount = Enum.GetValues<HostAction>().Length;

    /// <summary>The pointer in drawing units of the window, origin top left.</summary>
    public Vec2 pointer;
    public bool pointerDown;
    public bool pointerInWindow = true;
    public int screenWidth = 1280;
    public int screenHeight = 720;

    /// <summary>Held this frame, by <see cref="HostAction"/>.</summary>
    public readonly bool[] held = new bool[ActionCount];

    /// <summary>Went down this frame, by <see cref="HostAction"/>.</summary>
    public readonly bool[] pressed = new bool[ActionCount];

    public bool gamepad;
    public float stickX;

    /// <summary>Up is positive (the reader turns the pad's downward axis round).</summary>
    public float stickY;
    public bool padFire;
    public float padRightTrigger;
    public bool padStartPressed;
    public bool padLeftPressed;
    public bool padRightPressed;
    public bool padLeftHeld;
    public bool padRightHeld;

    public string typed = "";
    public int backspaces;
    public bool enterPressed;
    public bool tabPressed;
    public string? pasted;
    public readonly List<string> droppedFiles = [];
    public float scrollWheel;

    public bool Held(HostAction a) => held[(int)a];

    public bool Pressed(HostAction a) => pressed[(int)a];

    /// <summary>Forgets this frame's events and keys (start of a new reading).</summary>
    public void Clear()
    {
        Array.Clear(held);
        Array.Clear(pressed);
        gamepad = padFire = padStartPressed = padLeftPressed = padRightPressed = padLeftHeld = padRightHeld = false;
        stickX = stickY = padRightTrigger = 0;
        typed = "";
        backspaces = 0;
        enterPressed = tabPressed = false;
        pasted = null;
        droppedFiles.Clear();
        scrollWheel = 0;
    }
}
