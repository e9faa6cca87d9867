namespace Duskride.Runtime;

/// <summary>
/// Routines and delayed calls of components. Both resume in the frame's routine pass, after OnFrame.
/// A routine stepping every frame allocates nothing here: no closure, no boxing of its wait.
/// </summary>
internal sealed class Scheduler
{
    private readonly Engine _engine;
    private readonly List<FrameRoutine> _routines = [];
    private readonly List<DelayedCall> _calls = [];
    private readonly List<DelayedCall> _firing = [];

    public Scheduler(Engine engine) => _engine = engine;

    private readonly record struct DelayedCall(Component Owner, string Method, Action<Component> Call, double Due);

    public int RunningCount => _routines.Count;

    public int PendingCallCount => _calls.Count;

    public FrameRoutine Start(Component owner, IEnumerator<Wait> body, string name)
    {
        var routine = new FrameRoutine(owner, body, name);
        if (!owner.sceneObject.IsAlive || !owner.sceneObject.ActiveInHierarchy)
        {
            _engine.Log.Diagnostic($"{owner}: routine '{name}' not started because its object is inactive.");
            routine.Stop();
            return routine;
        }
        if (Advance(routine))
            _routines.Add(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        // By index: stopping runs the routine's finally blocks, which may start another routine.
        for (var i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
                _routines[i].Stop();
        }
    }

    public void Invoke(Component owner, string method, float delay)
    {
        var call = EventCalls.Find(owner.GetType(), method);
        if (call is null)
        {
            _engine.Log.Diagnostic($"{owner}: no operation named '{method}' without arguments to call later.");
            return;
        }
        _calls.Add(new DelayedCall(owner, method, call, _engine.Time.TimeAsDouble + Math.Max(0f, delay)));
    }

    public void CancelInvokes(Component owner)
    {
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].Owner == owner)
                _calls.RemoveAt(i);
        }
        // A call cancelled by one that fires before it in the same pass does not fire.
        for (var i = 0; i < _firing.Count; i++)
        {
            if (_firing[i].Owner == owner)
                _firing[i] = default;
        }
    }

    /// <summary>Resumes every routine whose wait is over, then fires the delayed calls that are due.</summary>
    public void RunDue()
    {
        // Routines started during this pass take their first step at once and resume from the next frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && IsDue(r))
                Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);

        // Due calls are taken out first, so calls asked for while they fire wait for the next pass.
        if (_calls.Count == 0)
            return;
        var now = _engine.Time.TimeAsDouble;
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            if (now >= _calls[i].Due)
                _firing.Add(_calls[i]);
            else
                _calls[kept++] = _calls[i];
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
        for (var i = 0; i < _firing.Count; i++)
        {
            var call = _firing[i];
            if (call.Owner is { IsAlive: true })
                _engine.Call(call.Owner, call.Method, call.Call);
        }
        _firing.Clear();
    }

    private bool IsDue(FrameRoutine r)
    {
        if (_engine.Time.FrameCount < r.NotBeforeFrame)
            return false;
        return r.Current.Kind switch
        {
            Wait.WaitKind.Seconds => _engine.Time.TimeAsDouble >= r.ResumeAt,
            Wait.WaitKind.RealSeconds => _engine.Time.RealtimeSinceStartupDouble >= r.ResumeAt,
            Wait.WaitKind.Load => r.Current.Load is null || r.Current.Load.isDone,
            _ => true,
        };
    }

    /// <summary>Runs one step of the routine, catching its faults like any other callback.</summary>
    private bool Advance(FrameRoutine r)
    {
        if (!_engine.StepRoutine(r))
        {
            r.Stop();
            return false;
        }
        var wait = r.Current;
        r.NotBeforeFrame = _engine.Time.FrameCount + 1;
        r.ResumeAt = wait.Kind switch
        {
            Wait.WaitKind.Seconds => _engine.Time.TimeAsDouble + wait.Seconds,
            Wait.WaitKind.RealSeconds => _engine.Time.RealtimeSinceStartupDouble + wait.Seconds,
            _ => 0,
        };
        return true;
    }
}
