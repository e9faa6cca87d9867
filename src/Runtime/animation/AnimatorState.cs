namespace Duskride.Runtime;

/// <summary>
/// A state of an animator: a clip that plays while all conditions hold. With <see cref="timeParameter"/>
/// the clip does not play on its own: the parameter, mapped from <see cref="parameterRange"/> onto the clip, picks the pose
/// (the rider's lean follows "Turn" this way).
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public List<AnimatorCondition> conditions = [];
    public float speed = 1f;
    public string timeParameter = "";
    public Vec2 parameterRange = new(-1, 1);
    public float blendSpeed = 8f;
}
