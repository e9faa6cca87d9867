/*
 * Counts callbacks in one counter and, on objects with a Body, turns the x velocity around at the
 * edges of a range, using the body looked up at start.
 */
using Duskride.Runtime;

namespace Duskride.Bench.Runtime;

/// <summary>Overrides every callback with a little work, as a scene full of game components would. Moving ones bounce along x.</summary>
public sealed class BusyComponent : Component
{
    public float speed = 4f;
    public float range = 20f;
    public SceneObject? target;

    private Body? _body;
    private int _calls;

    public int Calls => _calls;

    protected override void OnCreate() => _calls++;
    protected override void OnEnable() => _calls++;
    protected override void OnDisable() => _calls++;
    /// <summary>
    /// Not counted, unlike the other callbacks here; without a Body the field stays null and
    /// physics steps only count.
    /// </summary>
    protected override void OnStart() => _body = GetComponent<Body>();
    protected override void OnFrame() => _calls++;
    protected override void OnAfterFrame() => _calls++;
    protected override void OnGui(ImmediateGui gui) => _calls++;
    protected override void OnTriggerEnter(SceneObject other) => _calls++;
    protected override void OnDestroy() => _calls++;

    protected override void OnPhysicsStep()
    {
        _calls++;
        if (_body is null)
            return;
        var x = sceneObject.LocalPosition.x;
        // Only outward motion flips: at x = 21 with range 20, velocity 4 becomes -4, and later
        // steps leave it alone while x is still past 20.
        if ((x > range && _body.velocity.x > 0) || (x < -range && _body.velocity.x < 0))
            _body.velocity = new Vec3(-_body.velocity.x, 0, 0);
    }
}
