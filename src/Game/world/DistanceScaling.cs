using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>
/// Thickens the lines of <see cref="renderObject"/>'s material with its distance from this object: nothing below
/// <see cref="minDistance"/>, then <see cref="scalingAmount"/> per <see cref="maxDistance"/>, without an upper limit.
/// </summary>
public sealed class DistanceScaling : Component
{
    public const string LineSize = "_LineSize";

    public SceneObject? renderObject;
    public float minDistance;
    public float maxDistance;
    public float scalingAmount;

    /// <summary>The material's line size before any scaling.</summary>
    public float initialSize;

    public float normalizedDistance;
    public float scaledAmount;
    public float scaledSize;
    public float dist;

    protected override void OnStart()
    {
        if (Material() is not { } material)
            return;
        if (!material.HasFloat(LineSize))
            SceneData.Error(this, nameof(renderObject), $"the material of {renderObject!.Path} has no \"{LineSize}\"; 0 is taken as its size");
        initialSize = material.GetFloat(LineSize);
    }

    protected override void OnFrame()
    {
        if (Material() is not { } material)
            return;
        var d = Vec3.Distance(sceneObject.Position, renderObject!.Position);
        var normalized = d < minDistance ? 0f : d / maxDistance;
        var amount = normalized * scalingAmount;
        var size = amount + initialSize;
        dist = d;
        // A zero maxDistance would put infinity or NaN into the material; the line keeps its last size instead.
        if (!float.IsFinite(size))
        {
            SceneData.Error(this, nameof(maxDistance), $"the line size comes out as {Format.Float(size)} with maxDistance {Format.Float(maxDistance)}, so it is not written; maxDistance must be non-zero");
            return;
        }
        normalizedDistance = normalized;
        scaledAmount = amount;
        scaledSize = size;
        material.SetFloat(LineSize, scaledSize);
    }

    /// <summary>The renderer's own material instance, so objects sharing the scene's material are not scaled.</summary>
    private Material? Material()
    {
        if (!SceneData.Present(this, renderObject, nameof(renderObject), "no line size is scaled"))
            return null;
        var renderer = renderObject.GetComponent<MeshRenderer>();
        if (SceneData.Has(renderer))
            return renderer.material;
        // The message is built only when it is needed: this runs every frame.
        SceneData.Present(this, renderer, nameof(renderObject), $"{renderObject.Path} has no MeshRenderer, so no line size is scaled");
        return null;
    }
}
