namespace Duskride.Runtime;

/// <summary>
/// Turns a mouse button into one finger with the phone's touch phases: began on the press, moved or
/// stationary while held, ended on the frame of the release, cancelled when a control or an overlay takes
/// the finger away. A lane tap is a touch that begins in one frame and ends in the next.
/// </summary>
public sealed class TouchTracker
{
    private bool _down;
    private Vec2 _last;
    private float _sinceChange;
    private Vec2? _tapEndsAt;

    /// <summary>The touch for this frame, if a finger is on the screen or was lifted or cancelled in this frame.</summary>
    public TouchSample? Current { get; private set; }

    /// <param name="down">the button is held with the pointer in the window</param>
    /// <param name="position">pointer in phone coordinates (pixels, origin bottom left)</param>
    /// <param name="laneTap">a tap from the lane keys this frame, if any</param>
    public void Update(bool down, Vec2 position, float unscaledDelta, Vec2? laneTap)
    {
        if (_tapEndsAt is { } tapPos)
        {
            _tapEndsAt = null;
            Current = new TouchSample(tapPos, TouchPhase.Ended, unscaledDelta);
            return;
        }
        if (!_down && laneTap is { } tap)
        {
            _tapEndsAt = tap;
            Current = new TouchSample(tap, TouchPhase.Began, 0f);
            return;
        }
        if (down && !_down)
        {
            _down = true;
            _last = position;
            _sinceChange = 0f;
            Current = new TouchSample(position, TouchPhase.Began, 0f);
            return;
        }
        if (down)
        {
            // deltaTime is the time since the touch last changed, as a phone reports it.
            _sinceChange += unscaledDelta;
            var phase = position != _last ? TouchPhase.Moved : TouchPhase.Stationary;
            Current = new TouchSample(position, phase, _sinceChange);
            if (phase == TouchPhase.Moved)
            {
                _last = position;
                _sinceChange = 0f;
            }
            return;
        }
        if (_down)
        {
            _down = false;
            Current = new TouchSample(position, TouchPhase.Ended, _sinceChange + unscaledDelta);
            return;
        }
        Current = null;
    }

    /// <summary>A control took the pointer: a finger that was down is reported cancelled once, then there is none until release.</summary>
    public void Cancel()
    {
        Current = _down ? new TouchSample(_last, TouchPhase.Canceled, _sinceChange) : null;
        _down = false;
        _tapEndsAt = null;
    }
}
