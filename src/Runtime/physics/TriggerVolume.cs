namespace Duskride.Runtime;

/// <summary>
/// A trigger volume in world space: a box (size, turned with the object) or a sphere (radius), both
/// scaled by the object's scale. A contact begins when two volumes overlap in a step and did not in the step before.
/// </summary>
public sealed class TriggerVolume : Component
{
    public TriggerShape shape = TriggerShape.Box;
    public Vec3 center;
    public Vec3 size = Vec3.One;
    public float radius = 0.5f;

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    /// <summary>The volume's world centre and axis-aligned half extents (a turned box gives its enclosing box).</summary>
    internal void WorldBounds(out Vec3 worldCenter, out Vec3 halfExtents, out float worldRadius)
    {
        var obj = sceneObject;
        var scale = obj.LossyScale;
        var rot = obj.Rotation;
        worldCenter = obj.Position + rot * Vec3.Scale(scale, center);
        if (shape == TriggerShape.Sphere)
        {
            worldRadius = radius * MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));
            halfExtents = new Vec3(worldRadius, worldRadius, worldRadius);
            return;
        }
        worldRadius = 0;
        var h = new Vec3(MathF.Abs(size.x * scale.x) * 0.5f, MathF.Abs(size.y * scale.y) * 0.5f, MathF.Abs(size.z * scale.z) * 0.5f);
        halfExtents = rot.TurnedExtent(h);
    }
}
