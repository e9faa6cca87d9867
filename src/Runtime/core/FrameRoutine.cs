namespace Duskride.Runtime;

/// <summary>
/// A routine a component started, running across frames. It ends when its body ends, when it is
/// stopped, or when its component's object is deactivated or destroyed; it never restarts.
/// </summary>
public sealed class FrameRoutine
{
    private readonly IEnumerator<Wait> _body;

    internal FrameRoutine(Component owner, IEnumerator<Wait> body, string name)
    {
        Owner = owner;
        _body = body;
        Name = name;
    }

    public Component Owner { get; }

    public string Name { get; }

    public bool IsRunning { get; private set; } = true;

    internal Wait Current { get; private set; }

    internal double ResumeAt { get; set; }

    internal int NotBeforeFrame { get; set; }

    /// <summary>Runs the body up to its next wait. Returns false when the body has ended.</summary>
    internal bool Step()
    {
        if (!IsRunning)
            return false;
        if (_body.MoveNext())
        {
            Current = _body.Current;
            return true;
        }
        Stop();
        return false;
    }

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        _body.Dispose();
    }
}
