namespace Duskride.Runtime;

/// <summary>
/// An animation player: float, integer and boolean parameters choose the state (the first whose conditions
/// all hold), whose clip is applied to the objects below. It runs on scaled time unless <see cref="unscaledTime"/>
/// is set (a countdown display must move while the time scale is 0).
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> states = [];
    public bool unscaledTime;
    public float speed = 1f;

    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, int> _ints = [];
    private readonly Dictionary<string, bool> _bools = [];
    private AnimatorState? _current;
    private float _clipTime;
    private float _poseTime;
    private readonly List<Component> _eventTargets = [];
    private bool _sending;

    public string CurrentStateName => _current?.name ?? "";

    public float CurrentTime => _clipTime;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Restarts the current state's clip from its start.</summary>
    public void Rewind()
    {
        _clipTime = 0;
        _poseTime = 0;
    }

    protected internal override void OnEnable()
    {
        _current = null;
        Choose();
        Apply(0f, fireFrom: -1f);
    }

    protected internal override void OnFrame()
    {
        var dt = (unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * speed;
        var changed = Choose();
        if (_current?.clip is null)
            return;
        // A state just entered starts before its first key, so an event at time 0 fires.
        var before = changed ? -1f : _clipTime;
        if (_current.timeParameter.Length > 0)
        {
            var p = ParameterValue(_current.timeParameter);
            var range = _current.parameterRange;
            var target = Mathf.InverseLerp(range.x, range.y, p) * _current.clip.length;
            _poseTime = Mathf.Lerp(_poseTime, target, _current.blendSpeed * dt);
            _clipTime = _poseTime;
            Apply(_clipTime, fireFrom: float.NaN);
            return;
        }
        _clipTime += dt * _current.speed;
        var clip = _current.clip;
        if (clip.loop && clip.length > 0 && _clipTime >= clip.length)
        {
            FireEvents(before, clip.length);
            _clipTime %= clip.length;
            before = -1f;
        }
        else if (!clip.loop && _clipTime > clip.length)
        {
            _clipTime = clip.length;
        }
        Apply(_clipTime, before);
    }

    private float ParameterValue(string name) =>
        _floats.TryGetValue(name, out var f) ? f : _ints.TryGetValue(name, out var i) ? i : GetBool(name) ? 1f : 0f;

    /// <returns>whether the state changed</returns>
    private bool Choose()
    {
        AnimatorState? chosen = null;
        foreach (var s in states)
        {
            var ok = true;
            foreach (var c in s.conditions)
            {
                if (!Holds(c))
                {
                    ok = false;
                    break;
                }
            }
            if (ok)
            {
                chosen = s;
                break;
            }
        }
        if (chosen == _current)
            return false;
        _current = chosen;
        _clipTime = 0;
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        var v = ParameterValue(c.parameter);
        return c.mode switch
        {
            "greater" => v > c.threshold,
            "less" => v < c.threshold,
            "equals" => v == c.threshold,
            "notEqual" => v != c.threshold,
            "false" => v == 0f,
            _ => v != 0f,
        };
    }

    private void Apply(float time, float fireFrom)
    {
        var clip = _current?.clip;
        if (clip is null)
            return;
        foreach (var track in clip.tracks)
        {
            var target = track.path.Length == 0 ? sceneObject : sceneObject.Find(track.path);
            if (target is null || track.keys.Count == 0)
                continue;
            ApplyTrack(track, target, time);
        }
        if (!float.IsNaN(fireFrom))
            FireEvents(fireFrom, time);
    }

    private void FireEvents(float from, float to)
    {
        var clip = _current?.clip;
        if (clip is null || to <= from)
            return;
        foreach (var e in clip.events)
        {
            if (e.time > from && e.time <= to || (from < 0 && e.time == 0 && to >= 0))
                SendEvent(e.method);
        }
    }

    private void SendEvent(string method)
    {
        // A handler may add or remove components, so the calls go to the ones there were when the event came;
        // the list is reused, unless a handler makes this animator send another event meanwhile.
        var targets = _sending ? [] : _eventTargets;
        targets.Clear();
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            targets.Add(components[i]);
        var outer = !_sending;
        _sending = true;
        try
        {
            foreach (var c in targets)
            {
                var call = EventCalls.Find(c.GetType(), method);
                if (call is not null && c.IsAlive)
                    Engine.Call(c, method, call);
            }
        }
        finally
        {
            if (outer)
                _sending = false;
            targets.Clear();
        }
    }

    /// <summary>A copy built ahead of its spawn makes its list of event receivers then, not when it is created in play.</summary>
    internal override void PrepareAhead() => _eventTargets.EnsureCapacity(sceneObject.Components.Count);

    protected internal override void OnCreate()
    {
        // The calls its events will make are looked up now, as the scene loads, not when the first one fires in play.
        foreach (var state in states)
        {
            if (state.clip is null)
                continue;
            foreach (var e in state.clip.events)
            {
                foreach (var c in sceneObject.Components)
                    EventCalls.Find(c.GetType(), e.method);
            }
        }
        // And the list an event's receivers are copied into has room for them (the first event came with 56 B).
        PrepareAhead();
    }

    private static void ApplyTrack(AnimationTrack track, SceneObject target, float time)
    {
        var keys = track.keys;
        var i = 0;
        while (i < keys.Count - 1 && keys[i + 1].t <= time)
            i++;
        var a = keys[i];
        var b = i + 1 < keys.Count ? keys[i + 1] : a;
        var f = b.t > a.t && !track.step ? Mathf.Clamp01((time - a.t) / (b.t - a.t)) : 0f;
        if (time < a.t)
            f = 0;
        float V(int k) => k < a.v.Length ? a.v[k] + ((k < b.v.Length ? b.v[k] : a.v[k]) - a.v[k]) * f : 0f;
        switch (track.property)
        {
            case "position":
                target.LocalPosition = new Vec3(V(0), V(1), V(2));
                break;
            case "rotation":
                target.LocalRotation = Rotation.Euler(V(0), V(1), V(2));
                break;
            case "scale":
                target.LocalScale = new Vec3(V(0), V(1), V(2));
                break;
            case "active":
                target.SetActive(a.v.Length > 0 && a.v[0] > 0.5f);
                break;
            case "color":
                SetColour(target, new Rgba(V(0), V(1), V(2), a.v.Length > 3 ? V(3) : 1f));
                break;
            case "alpha":
                SetAlpha(target, V(0));
                break;
            case "fill":
                if (target.GetComponent<Image>() is { } img)
                    img.fillAmount = V(0);
                break;
        }
    }

    private static void SetColour(SceneObject target, Rgba c)
    {
        if (target.GetComponent<Text>() is { } t) t.color = c;
        else if (target.GetComponent<Image>() is { } i) i.color = c;
        else if (target.GetComponent<Panel>() is { } p) p.color = c;
        else if (target.GetComponent<MeshRenderer>() is { } r) r.material.color = c;
    }

    private static void SetAlpha(SceneObject target, float alpha)
    {
        if (target.GetComponent<Text>() is { } t) t.color = t.color with { a = alpha };
        if (target.GetComponent<Image>() is { } i) i.color = i.color with { a = alpha };
        if (target.GetComponent<Panel>() is { } p) p.color = p.color with { a = alpha };
    }
}
