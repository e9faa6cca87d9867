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
        var ax = rot * new Vec3(h.x, 0, 0);
        var ay = rot * new Vec3(0, h.y, 0);
        var az = rot * new Vec3(0, 0, h.z);
        halfExtents = new Vec3(
            MathF.Abs(ax.x) + MathF.Abs(ay.x) + MathF.Abs(az.x),
            MathF.Abs(ax.y) + MathF.Abs(ay.y) + MathF.Abs(az.y),
            MathF.Abs(ax.z) + MathF.Abs(ay.z) + MathF.Abs(az.z));
    }
}
