namespace Duskride.Runtime.Tests.Content;

/// <summary>A component with one field of each kind of reference, for content fixtures.</summary>
public sealed class Holder : Component
{
    public SceneObject? target;
    public SceneObject? other;
    public Recorder? recorder;
    public int count;
    public AudioClip? clip;
}
