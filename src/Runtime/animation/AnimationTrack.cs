namespace Duskride.Runtime;

/// <summary>
/// Keyframes for one property of one object below the animator ("" is the animator's own object).
/// Properties: "position", "rotation" (local Euler degrees), "scale", "color", "active", "fill", "alpha".
/// </summary>
public sealed class AnimationTrack
{
    public string path = "";
    public string property = "position";
    public List<AnimationKey> keys = [];

    /// <summary>Step between keys instead of blending (activity always steps).</summary>
    public bool step;
}
