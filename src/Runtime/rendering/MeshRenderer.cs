namespace Duskride.Runtime;

/// <summary>
/// Draws a mesh at its object's transform: a built-in shape ("box", "plane", "cylinder", "sphere", "cone")
/// or a model file under content ("models/bike.obj"). Each renderer owns its material instance.
/// </summary>
public sealed class MeshRenderer : Component
{
    public string mesh = "box";
    public Material material = new();
    public bool castShadows = true;

    /// <summary>For model files: tint every sub-material by <see cref="Material.color"/> instead of replacing it.</summary>
    public bool keepModelColours = true;

    protected internal override void OnEnable() => Engine.Render.Register(this);

    protected internal override void OnDisable() => Engine.Render.Unregister(this);
}
