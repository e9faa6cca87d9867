namespace Duskride.Runtime.Tests;

/// <summary>Writes one log line per callback ("A.frame", "A.trigger:B"), so a test reads the order straight off the log.</summary>
public sealed class Recorder : Component
{
    /// <summary>Which callbacks to write; empty for all. Keeps per-frame noise out of tests that look at one thing.</summary>
    public List<string> only = [];

    private void Note(string what)
    {
        if (only.Count == 0 || only.Contains(what.Split(':')[0]))
            Log.Info($"{sceneObject.Name}.{what}");
    }

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void OnStart() => Note("start");
    protected override void OnFrame() => Note("frame");
    protected override void OnPhysicsStep() => Note($"physics:{Format.Float(Time.DeltaTime)}");
    protected override void OnAfterFrame() => Note("after");
    protected override void OnTriggerEnter(SceneObject other) => Note($"trigger:{other.Name}");
    protected override void OnGui(ImmediateGui gui) => Note("gui");
    protected override void OnDestroy() => Note("destroy");

    public void Ping() => Note("ping");
}
