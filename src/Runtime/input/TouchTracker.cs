namespace Duskride.Runtime;

/// <summary>
/// Turns a mouse button into one finger with the phone's touch phases: began on the press, moved or
/// stationary while held, ended on the frame after release. Lane taps become a began-then-ended touch.
/// </summary>
public sealed class TouchTracker
{
    private bool _down;
    private bool _endPending;
    private Vec2 _last;
    private float _sinceChange;
    private Vec2? _tapAt;
    private bool _tapEnding;

    /// <summary>The touch for this frame, if any finger is on the screen (or just lifted).</summary>
    public TouchSample? Current { get; private set; }

    /// <param name="position">pointer in phone coordinates (pixels, origin bottom left)</param>
    public void Update(bool down, Vec2 position, float unscaledDelta, Vec2? laneTap)
    {
        Current = null;
        if (_tapEnding && _tapAt is { } tapPos)
        {
            Current = new TouchSample(tapPos, TouchPhase.Ended, unscaledDelta);
            _tapAt = null;
            _tapEnding = false;
            return;
        }
        if (laneTap is { } tap && !_down)
        {
            _tapAt = tap;
            _tapEnding = true;
            Current = new TouchSample(tap, TouchPhase.Began, 0f);
            return;
        }
        if (down && !_down)
        {
            _down = true;
            _endPending = false;
            _last = position;
            _sinceChange = 0f;
            Current = new TouchSample(position, TouchPhase.Began, 0f);
            return;
        }
        if (down)
        {
            if (position != _last)
            {
                Current = new TouchSample(position, TouchPhase.Moved, _sinceChange + unscaledDelta);
                _sinceChange = 0f;
                _last = position;
            }
            else
            {
                _sinceChange += unscaledDelta;
                Current = new TouchSample(position, TouchPhase.Stationary, _sinceChange);
            }
            return;
        }
        if (_down)
        {
            _down = false;
            _endPending = true;
        }
        if (_endPending)
        {
            _endPending = false;
            Current = new TouchSample(position, TouchPhase.Ended, _sinceChange + unscaledDelta);
        }
    }

    /// <summary>A control took the press: the finger is cancelled and the pointer stays off the touch list until released.</summary>
    public void Cancel()
    {
        if (_down)
            Current = new TouchSample(_last, TouchPhase.Canceled, _sinceChange);
        _down = false;
        _endPending = false;
    }
}
