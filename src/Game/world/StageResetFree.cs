using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>The stage loop without counting, stage sets or fog: it only puts the stage back when the marker arrives.</summary>
public sealed class StageResetFree : Component
{
    [EditorHint("Put stage spawn point here, this point is the same position of orignal stage")]
    public SceneObject? stageSpawnPoint;

    [EditorHint("Put the stage itself here")]
    public SceneObject? stageObject;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag == "ResetPoint")
            StageReset.PutBack(this, stageObject, stageSpawnPoint);
    }
}
