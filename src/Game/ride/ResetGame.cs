using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>Freezes the ride by itself when its object appears, once the run has had its first frame.</summary>
public sealed class ResetGame : Component
{
    public CarController? carController;
    public StageMove? stageMove;
    public SpawnEnemy? spawnEnemy;

    protected override void OnCreate() => Freeze();

    protected override void OnStart() => Freeze();

    private void Freeze()
    {
        // The engine sound is taken on the run's first frame; before that there is nothing to freeze.
        if (!SceneRefs.Require(stageMove, this, nameof(stageMove)) || !SceneRefs.IsSet(stageMove.carSound))
            return;
        stageMove.carSound.Stop();
        RideParts.SetActive(this, spawnEnemy, carController, stageMove, active: false);
    }
}
