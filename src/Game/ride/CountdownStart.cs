using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>
/// Gives the run its start signal, at once (<see cref="CountDown"/>) or after holding the game time still for
/// 5.5 seconds of real time (<see cref="StartDelay"/>). The scene data calls them; the component does nothing by itself.
/// </summary>
public sealed class CountdownStart : Component
{
    public SceneObject? countDown;
    public Text? missionText;
    public CarController? carcontroller;
    public StageMove? stageMove;
    public SpawnEnemy? spawnEnemy;

    private const float FrozenSeconds = 5.5f;

    public void CountDown() => StartRun();

    public void StartDelay() => StartRoutine(StartDelayBody(), nameof(StartDelay));

    // Real time is polled once a frame: the scaled clock stands still while the time scale is 0.
    private IEnumerator<Wait> StartDelayBody()
    {
        Time.TimeScale = 0f;
        var deadline = Time.RealtimeSinceStartup + FrozenSeconds;
        while (Time.RealtimeSinceStartup < deadline)
            yield return Wait.Frame;
        StartRun();
        Time.TimeScale = 1f;
    }

    private void StartRun()
    {
        if (SceneRefs.IsSet(missionText))
            missionText.sceneObject.SetActive(false);
        if (SceneRefs.Require(carcontroller, this, nameof(carcontroller)))
            carcontroller.beginGame = true;
        if (SceneRefs.Require(stageMove, this, nameof(stageMove)))
            stageMove.beginGame = true;
        if (SceneRefs.Require(spawnEnemy, this, nameof(spawnEnemy)))
            spawnEnemy.beginGame = true;
        if (SceneRefs.Require(countDown, this, nameof(countDown)))
            countDown.SetActive(false);
    }
}
