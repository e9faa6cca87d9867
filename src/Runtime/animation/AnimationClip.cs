namespace Duskride.Runtime;

/// <summary>A keyframed clip: tracks of object properties and events by time.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public List<AnimationTrack> tracks = [];
    public List<AnimationEvent> events = [];
}
