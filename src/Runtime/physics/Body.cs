namespace Duskride.Runtime;

/// <summary>A physics body: every physics step its object moves by its velocity (world units per second).</summary>
public sealed class Body : Component
{
    public Vec3 velocity;

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);
}
