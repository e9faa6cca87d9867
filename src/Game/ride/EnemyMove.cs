using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>A traffic car: its own constant speed along its forward direction, riding along under the traffic parent.</summary>
public sealed class EnemyMove : Component
{
    public float speedEnemy = 5f;
    [NotASetting] public StageMove? stageMove;

    /// <summary>Set when the car has hit the vehicle; such a car earns no points.</summary>
    [NotASetting] public bool enemyCrash;

    protected override void OnStart()
    {
        stageMove = FindFirst<StageMove>();
        var body = GetComponent<Body>();
        if (SceneRefs.Require(body, this, "body (a Body on the traffic car)"))
            body.velocity = sceneObject.Forward * speedEnemy;
        if (SceneRefs.Require(stageMove, this, nameof(stageMove)) && SceneRefs.Require(stageMove.allEnemyMoveParent, stageMove, nameof(StageMove.allEnemyMoveParent)))
            sceneObject.SetParent(stageMove.allEnemyMoveParent, keepWorldPosition: true);
    }
}
