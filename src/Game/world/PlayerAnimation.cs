using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>Leans the rider's model with the sideways tilt through the animator's float "Turn", unfiltered.</summary>
public sealed class PlayerAnimation : Component
{
    /// <summary>The animator of this object, looked up before the first frame.</summary>
    public Animator? animator;

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (SceneData.Present(this, animator, nameof(animator), "this object has no Animator for \"Turn\""))
            animator.SetFloat("Turn", Input.acceleration.x);
    }
}
