using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>Brings the frozen ride back after the reward: the vehicle stands where it started, with full health, and rides on.</summary>
public sealed class Continue : Component
{
    public CarController? carController;
    public StageMove? stageMove;
    public SpawnEnemy? spawnEnemy;
    public SceneObject? gameoverCanvas;
    public SceneObject? rewardCanvas;

    public void DoContinue()
    {
        RideParts.SetActive(this, spawnEnemy, carController, stageMove, active: true);
        if (SceneRefs.IsSet(stageMove) && SceneRefs.IsSet(stageMove.carSound))
            stageMove.carSound.Play();
        if (SceneRefs.IsSet(carController))
        {
            var car = carController.sceneObject;
            carController.playerHealth = carController.maxHealth;
            car.Position = carController.tempPlayerPosition;
            car.Rotation = carController.tempPlayerRotation;
            carController.crash = false;
            carController.timerCrash = 1f;
            carController.canSpawn = true;
            // Left set, a revived vehicle could never be hit again nor end its run: it would ride on invincible.
            carController.playerGotHit = false;
            carController.dieOnce = false;
        }
        if (SceneRefs.IsSet(rewardCanvas))
            rewardCanvas.SetActive(false);
        if (SceneRefs.IsSet(gameoverCanvas))
            gameoverCanvas.SetActive(false);
    }
}
