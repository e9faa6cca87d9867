using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>Freezes the crashed ride while the rewarded video is offered; the vehicle's pending end of the run dies with its object.</summary>
public sealed class ShowVideoReward : Component
{
    public CarController? carController;
    public StageMove? stageMove;
    public SpawnEnemy? spawnEnemy;

    /// <summary>The game-over panel; the freeze happens only while it is set and alive.</summary>
    public SceneObject? gameoverCanvas;

    public void ShowVideo()
    {
        if (!SceneRefs.IsSet(gameoverCanvas))
            return;
        if (SceneRefs.IsSet(stageMove) && SceneRefs.IsSet(stageMove.carSound))
            stageMove.carSound.Stop();
        RideParts.DestroyAll(this, "Enemy");
        RideParts.SetActive(this, spawnEnemy, carController, stageMove, active: false);
        gameoverCanvas.SetActive(false);
    }
}
