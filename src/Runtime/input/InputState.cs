namespace Duskride.Runtime;

/// <summary>The phone-style input the game reads this frame: the touch list, the tilt, "Fire1", the screen size.</summary>
public sealed class InputState
{
    private readonly TouchTracker _tracker = new();
    private readonly TouchSample[] _touches = new TouchSample[1];
    private bool _pointerCaptured;
    private bool _pointerWasDown;

    public int touchCount { get; private set; }

    /// <summary>The device acceleration in g.</summary>
    public Vec3 acceleration { get; private set; }

    public int screenWidth { get; private set; } = 1280;

    public int screenHeight { get; private set; } = 720;

    /// <summary>The pointer in phone coordinates (origin bottom left), whether or not it is a touch.</summary>
    public Vec2 pointerPosition { get; private set; }

    public bool pausePressed { get; private set; }

    public bool backPressed { get; private set; }

    /// <summary>This frame's raw reading, for the interface (text entry, pointer) and the host.</summary>
    public RawInput Raw { get; private set; } = new();

    /// <summary>True while a press that began on a control is held: the game does not see it as a finger.</summary>
    public bool pointerCaptured => _pointerCaptured;

    private bool _fire1;

    public TouchSample GetTouch(int index)
    {
        if (index < 0 || index >= touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {touchCount} touches this frame.");
        return _touches[index];
    }

    /// <summary>Whether a virtual button is held this frame. The game uses "Fire1".</summary>
    public bool GetButton(string name) => name == "Fire1" && _fire1;

    /// <summary>
    /// Takes this frame's raw reading. <paramref name="pointerOverControl"/> says a control or an overlay under the
    /// pointer takes a press that starts now; <paramref name="blocked"/> says a modal overlay has the pointer, which
    /// cancels a finger already down.
    /// </summary>
    internal void Sample(RawInput raw, float unscaledDelta, bool laneInput, bool pointerOverControl, bool blocked)
    {
        Raw = raw;
        screenWidth = Math.Max(1, raw.screenWidth);
        screenHeight = Math.Max(1, raw.screenHeight);
        acceleration = raw.acceleration;
        pausePressed = raw.pausePressed;
        backPressed = raw.backPressed;
        var phone = new Vec2(raw.pointer.x, screenHeight - raw.pointer.y);
        pointerPosition = phone;

        // A press that starts on a control belongs to the control until the button is released.
        if (raw.pointerDown && ((!_pointerWasDown && pointerOverControl) || blocked))
            _pointerCaptured = true;
        if (!raw.pointerDown)
            _pointerCaptured = false;
        _pointerWasDown = raw.pointerDown;

        Vec2? tap = null;
        if (laneInput && raw.laneTapLeft)
            tap = new Vec2(screenWidth / 4f, screenHeight / 2f);
        else if (laneInput && raw.laneTapRight)
            tap = new Vec2(screenWidth * 3f / 4f, screenHeight / 2f);

        if (_pointerCaptured)
            _tracker.Cancel();
        else
            _tracker.Update(raw.pointerDown && raw.pointerInWindow, phone, unscaledDelta, tap);
        if (_tracker.Current is { } t)
        {
            _touches[0] = t;
            touchCount = 1;
        }
        else
        {
            touchCount = 0;
        }
        var fingerDown = touchCount > 0 && _touches[0].phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
        _fire1 = raw.fire1Held || fingerDown;
    }
}
