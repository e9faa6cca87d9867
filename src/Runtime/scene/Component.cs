using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Duskride.Runtime;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls it at fixed moments:
/// <list type="bullet">
/// <item><see cref="OnCreate"/> when its object is first active in the hierarchy (scene build, spawn or
/// first <c>SetActive(true)</c>), then <see cref="OnEnable"/> if it is enabled — synchronously, inside that call.</item>
/// <item><see cref="OnStart"/> once, before its first <see cref="OnFrame"/>, only while enabled and active;
/// a disabled component waits for its start until it is enabled. A contact in the physics phase starts the components
/// of both objects first, so no callback ever comes before <see cref="OnStart"/>.</item>
/// <item>Each frame: <see cref="OnPhysicsStep"/> per physics step (with <see cref="OnTriggerEnter"/> for contacts
/// that began in it), <see cref="OnFrame"/>, routines and delayed calls, <see cref="OnAfterFrame"/>,
/// then <see cref="OnGui"/> while the interface is drawn.</item>
/// <item><see cref="OnDisable"/> when it is disabled or its object leaves the active hierarchy; that also ends every
/// routine it started. <see cref="OnDestroy"/> when its object is destroyed (at the end of the frame).</item>
/// </list>
/// Public fields are scene settings, filled from the scene file before <see cref="OnCreate"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object yet.");

    public World World => sceneObject.World;

    public Engine Engine => sceneObject.World.Engine;

    public Clock Time => Engine.Time;

    public InputState Input => Engine.Input;

    public Log Log => Engine.Log;

    public SharedRandom Random => Engine.Random;

    public SceneManager Scenes => Engine.Scenes;

    public RenderSettings Render => Engine.Render;

    public string Tag => sceneObject.Tag;

    internal bool Created { get; set; }

    internal bool EnabledInWorld { get; set; }

    internal bool Started { get; set; }

    internal bool IsDestroyed { get; set; }

    /// <summary>In its system's list (see <see cref="ComponentList"/>); each component class belongs to one system at most.</summary>
    internal bool Listed { get; set; }

    /// <summary>Whether the component takes part in the frame. Changing it calls OnEnable/OnDisable when the object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (Created && !IsDestroyed)
                World.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => EnabledInWorld;

    /// <summary>The set-and-alive test: false for null, for a destroyed component and for one whose object is destroyed.</summary>
    public bool IsAlive => !IsDestroyed && _sceneObject is { IsAlive: true };

    internal void Attach(SceneObject owner)
    {
        if (_sceneObject is not null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_sceneObject.Path}'.");
        _sceneObject = owner;
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>
    /// Called on a component of a template copy built ahead of its spawn, once its fields are filled: buffers sized by
    /// those fields can be made then, while the scene loads, instead of at the spawn in play.
    /// </summary>
    internal virtual void PrepareAhead() { }

    // ---- lifecycle ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnTriggerEnter(SceneObject other) { }
    protected internal virtual void OnGui(ImmediateGui gui) { }
    protected internal virtual void OnDestroy() { }

    // ---- helpers for game code ----

    /// <summary>Starts a routine; its first step runs now, up to its first wait.</summary>
    public FrameRoutine StartRoutine(IEnumerator<Wait> body, string? name = null) => World.Scheduler.Start(this, body, name ?? "routine");

    public void StopAllRoutines() => World.Scheduler.StopAll(this);

    /// <summary>Calls one of this component's own operations by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => World.Scheduler.Invoke(this, methodName, delaySeconds);

    public void CancelInvoke() => World.Scheduler.CancelInvokes(this);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    /// <summary>The first live component of the class in the loaded scenes (objects active in the hierarchy).</summary>
    public T? FindFirst<T>() where T : Component => World.FindFirst<T>();

    public List<SceneObject> FindAllWithTag(string tag) => World.FindAllWithTag(tag);

    public SceneObject Spawn(Template template, Vec3 position, Rotation rotation) => World.Spawn(template, position, rotation);

    /// <summary>Destroys the object at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject? target, float delaySeconds = 0f) => World.Destroy(target, delaySeconds);

    /// <summary>The set-and-alive test for any reference: never set, or destroyed, counts as absent.</summary>
    public static bool Alive([NotNullWhen(true)] object? reference) => reference switch
    {
        null => false,
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    internal static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Path}#{GetType().Name}";
}
