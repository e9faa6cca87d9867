using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>Spawns a random traffic template at a random place across the road, at random intervals, while the run is on.</summary>
public sealed class SpawnEnemy : Component
{
    public List<Template> enemyObject = [];
    public float roadDimension = 8f;
    public SceneObject? spawnPoint;
    [NotASetting] public float timer;
    public float delayTime = 1f;
    [NotASetting] public float tempDelayTime;

    /// <summary>The upper end of every random delay: the delay the scene started with.</summary>
    [NotASetting] public float randomTime;

    [NotASetting] public int index;
    [NotASetting] public float timeEasy;
    [NotASetting] public float pauseTime;
    [NotASetting] public bool beginGame;

    /// <summary>The run's first, doubled wait has been armed.</summary>
    [NotASetting] public bool handyCap;

    private const float ShortestDelay = 0.5f;

    private bool _saidNoTemplates;

    protected override void OnCreate() => Arm();

    protected override void OnStart() => Arm();

    private void Arm()
    {
        randomTime = delayTime;
        timer = delayTime;
        if (delayTime < ShortestDelay)
        {
            Log.DiagnosticOnce($"{sceneObject.Path}#SpawnEnemy.delayTime",
                $"{sceneObject.Path} (SpawnEnemy): delayTime is {Format.Float(delayTime)} but must be at least {Format.Float(ShortestDelay)}, or the random delay range {Format.Float(ShortestDelay)} … delayTime is reversed.");
        }
    }

    protected override void OnFrame()
    {
        if (!beginGame)
            return;
        if (!handyCap)
        {
            handyCap = true;
            timer = 2f * delayTime;
        }
        // Exact on purpose: the timer equals delayTime on the frame after a reload (or when a countdown lands on it exactly).
        if (timer != delayTime)
        {
            if (timer > 0f)
                timer -= Time.DeltaTime;
            else
                timer = delayTime;
            return;
        }
        if (enemyObject.Count == 0)
        {
            if (!_saidNoTemplates)
                Log.Diagnostic($"{sceneObject.Path} (SpawnEnemy): enemyObject holds no traffic template, so no traffic is spawned.");
            _saidNoTemplates = true;
            return;
        }
        if (!SceneRefs.Require(spawnPoint, this, nameof(spawnPoint)))
            return;
        index = Random.Range(0, enemyObject.Count);
        var half = roadDimension * 0.5f;
        var x = Random.Range(-half, half);
        var p = spawnPoint.Position;
        spawnPoint.Position = p with { x = x };
        Spawn(enemyObject[index], spawnPoint.Position, spawnPoint.Rotation);
        timer -= Time.DeltaTime;
        delayTime = Random.Range(ShortestDelay, randomTime);
    }
}
