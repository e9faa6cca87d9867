using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>Raises the animator's flag "Title" once the title bike ("PlayerBike") arrives; nothing lowers it again.</summary>
public sealed class BikeTitle : Component
{
    public Animator? animator;

    protected override void OnStart()
    {
        if (SceneData.Present(this, animator, nameof(animator), "the title animation is not driven"))
            animator.SetBool("Title", false);
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag == "PlayerBike" && SceneData.Present(this, animator, nameof(animator), "the title animation is not driven"))
            animator.SetBool("Title", true);
    }
}
