using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>
/// Slides the object endlessly from its start along <see cref="Axis"/>: <see cref="Speed"/> units a second up to
/// <see cref="Modulo"/> units, then back to the start. It runs on the scaled time since the app started, so every
/// scene that holds one carries on where the last left off.
/// </summary>
public sealed class ModuloMove : Component
{
    public Vec3 Axis;
    public float Speed;
    public float Modulo;

    /// <summary>The object's world position before its first frame.</summary>
    public Vec3 _basePosition;

    protected override void OnStart() => _basePosition = sceneObject.Position;

    protected override void OnFrame()
    {
        // C#'s float remainder keeps the sign of the dividend: a negative Speed slides the other way.
        var r = Time.Time * Speed % Modulo;
        var position = _basePosition + Axis * r;
        if (!float.IsFinite(position.x) || !float.IsFinite(position.y) || !float.IsFinite(position.z))
        {
            SceneData.Error(this, nameof(Modulo), $"the position comes out as {position} with Modulo {Format.Float(Modulo)}, so the object stays put; Modulo must be non-zero");
            return;
        }
        sceneObject.Position = position;
    }
}
