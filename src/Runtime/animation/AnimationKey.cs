namespace Duskride.Runtime;

/// <summary>A keyframe: a time in seconds and up to four values (x, y, z or r, g, b, a; one for activity or a float).</summary>
public sealed class AnimationKey
{
    public float t;
    public float[] v = [];
}
