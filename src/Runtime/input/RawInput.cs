using System.Diagnostics.CodeAnalysis;

namespace Duskride.Runtime;

/// <summary>
/// What the host read from the desktop this frame, before the game sees it. The runtime turns it into
/// the phone-style <see cref="InputState"/>: the pointer becomes one finger unless a control takes it.
/// </summary>
public sealed class RawInput
{
    /// <summary>Pointer position in window pixels, origin top left.</summary>
    [SuppressMessage("Naming", "CA1720", Justification = "The mouse pointer, not a memory one.")]
    public Vec2 pointer;
    public bool pointerDown;
    public bool pointerInWindow = true;

    /// <summary>"Fire1" held by a key or a gamepad button (the pointer adds to it unless a control took the press).</summary>
    public bool fire1Held;

    /// <summary>The tilt the host made from keys or a gamepad, in g.</summary>
    public Vec3 acceleration;

    public int screenWidth = 1280;
    public int screenHeight = 720;

    /// <summary>Taps on the left or right half from the arrow keys, in scenes whose file declares lane input.</summary>
    public bool laneTapLeft;
    public bool laneTapRight;

    /// <summary>Esc or the pad's Start: closes the topmost panel, else pauses where the scene has a pause button.</summary>
    public bool pausePressed;
    public bool backPressed;

    /// <summary>Space, the pad's A or Start: presses the topmost panel's <see cref="Button.submit"/> button (Enter does too).</summary>
    public bool confirmPressed;

    /// <summary>Set while the window has lost the focus or is minimised: a ride or beat scene pauses as on a phone sent to the background.</summary>
    public bool inBackground;

    /// <summary>The host opened a screen of its own over the game (its settings): a ride or beat scene pauses as for the background.</summary>
    public bool pauseRequested;

    /// <summary>Text typed this frame, and editing keys, for the focused text field.</summary>
    public string typed = "";
    public int backspaces;
    public bool enterPressed;
    public bool tabPressed;

    /// <summary>↑ (-1) or ↓ (+1), from the keys or the pad's d-pad: moves the focus in a menu, as Tab does.</summary>
    public int focusMove;
    public string? pasted;

    /// <summary>Files dropped on the window this frame.</summary>
    public List<string> droppedFiles = [];

    public float scrollWheel;

    public void ClearEvents()
    {
        laneTapLeft = laneTapRight = pausePressed = backPressed = confirmPressed = pauseRequested = enterPressed = tabPressed = false;
        typed = "";
        backspaces = 0;
        focusMove = 0;
        pasted = null;
        droppedFiles.Clear();
        scrollWheel = 0;
    }
}
