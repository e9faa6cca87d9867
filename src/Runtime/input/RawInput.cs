namespace Duskride.Runtime;

/// <summary>
/// What the host read from the desktop this frame, before the game sees it. The runtime turns it into
/// the phone-style <see cref="InputState"/>: the pointer becomes one finger unless a control takes it.
/// </summary>
public sealed class RawInput
{
    /// <summary>Pointer position in window pixels, origin top left.</summary>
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

    public bool pausePressed;
    public bool backPressed;

    /// <summary>Text typed this frame, and editing keys, for the focused text field.</summary>
    public string typed = "";
    public int backspaces;
    public bool enterPressed;
    public bool tabPressed;
    public string? pasted;

    /// <summary>Files dropped on the window this frame.</summary>
    public List<string> droppedFiles = [];

    public float scrollWheel;

    public void ClearEvents()
    {
        laneTapLeft = laneTapRight = pausePressed = backPressed = enterPressed = tabPressed = false;
        typed = "";
        backspaces = 0;
        pasted = null;
        droppedFiles.Clear();
        scrollWheel = 0;
    }
}
