namespace Duskride.Runtime;

/// <summary>At <see cref="time"/> in the clip, calls the named operation on every component of the animator's object that has it.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string method = "";
}
