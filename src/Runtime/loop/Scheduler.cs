using System.Reflection;

namespace Duskride.Runtime;

/// <summary>Routines and delayed calls of components. Both resume in the frame's routine pass, after OnFrame.</summary>
internal sealed class Scheduler
{
    private readonly Engine _engine;
    private readonly List<FrameRoutine> _routines = [];
    private readonly List<DelayedCall> _calls = [];
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = [];

    public Scheduler(Engine engine) => _engine = engine;

    private sealed record DelayedCall(Component Owner, string Method, double Due);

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
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
                r.Stop();
        }
    }

    public void Invoke(Component owner, string method, float delay)
    {
        var info = Find(owner.GetType(), method);
        if (info is null)
        {
            _engine.Log.Diagnostic($"{owner}: no operation named '{method}' to call later.");
            return;
        }
        _calls.Add(new DelayedCall(owner, method, _engine.Time.Time + Math.Max(0f, delay)));
    }

    public void CancelInvokes(Component owner) => _calls.RemoveAll(c => c.Owner == owner);

    /// <summary>Resumes every routine whose wait is over, then fires the delayed calls that are due.</summary>
    public void RunDue()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && IsDue(r))
                Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);

        if (_calls.Count == 0)
            return;
        var now = _engine.Time.Time;
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (now < call.Due)
                continue;
            _calls.RemoveAt(i);
            i--;
            if (call.Owner.IsAlive)
                _engine.Call(call.Owner, call.Method, c => Find(c.GetType(), call.Method)!.Invoke(c, null));
        }
    }

    private bool IsDue(FrameRoutine r)
    {
        if (_engine.Time.FrameCount < r.NotBeforeFrame)
            return false;
        return r.Current.Kind switch
        {
            Wait.WaitKind.Seconds => _engine.Time.Time >= r.ResumeAt,
            Wait.WaitKind.RealSeconds => _engine.Time.RealtimeSinceStartupDouble >= r.ResumeAt,
            Wait.WaitKind.Load => r.Current.Load is null || r.Current.Load.isDone,
            _ => true,
        };
    }

    /// <summary>Runs one step of the routine, catching its faults like any other callback.</summary>
    private bool Advance(FrameRoutine r)
    {
        var alive = false;
        _engine.Call(r.Owner, r.Name, _ => alive = r.Step());
        if (!alive)
        {
            r.Stop();
            return false;
        }
        var wait = r.Current;
        r.NotBeforeFrame = _engine.Time.FrameCount + 1;
        r.ResumeAt = wait.Kind switch
        {
            Wait.WaitKind.Seconds => _engine.Time.Time + wait.Seconds,
            Wait.WaitKind.RealSeconds => _engine.Time.RealtimeSinceStartupDouble + wait.Seconds,
            _ => 0,
        };
        return true;
    }

    private MethodInfo? Find(Type type, string method)
    {
        if (_methods.TryGetValue((type, method), out var info))
            return info;
        info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        _methods[(type, method)] = info;
        return info;
    }
}
