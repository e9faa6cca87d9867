using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>
/// Steps the animation parameter "colorChange" (0 → 1 → 2 → 0) once per stage-set change, so the colour wave
/// plays with the scenery. The change is seen as the stage loop's <see cref="StageReset.stageSet"/> moving between
/// frames: the loop count is back at 0 before any frame can see it reach its limit.
/// </summary>
public sealed class ChangeColorWave : Component
{
    public StageReset? stageReset;

    /// <summary>The animator of this object, looked up before the first frame.</summary>
    public Animator? animator;

    private int _lastStageSet;
    private bool _watching;

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (!SceneData.Present(this, stageReset, nameof(stageReset), "the colour wave does not play"))
            return;
        var now = stageReset.stageSet;
        // The first frame only takes note: the loop's own start step moves stageSet from 1 to 2.
        if (!_watching)
        {
            _watching = true;
            _lastStageSet = now;
            return;
        }
        if (now == _lastStageSet)
            return;
        _lastStageSet = now;
        if (!SceneData.Present(this, animator, nameof(animator), "this object has no Animator for \"colorChange\""))
            return;
        var step = animator.GetInteger("colorChange") switch
        {
            0 => 1,
            1 => 2,
            _ => 0,
        };
        animator.SetInteger("colorChange", step);
    }
}
