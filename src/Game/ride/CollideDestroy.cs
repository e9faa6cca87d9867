using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>The score counter: removes every traffic car that reaches its volume and scores the ones that did not hit the vehicle.</summary>
public sealed class CollideDestroy : Component
{
    /// <summary>The ride's score; the score hand-off reads it every frame.</summary>
    [NotASetting] public int playerScore;

    public SceneObject? scoreText;
    public SwapCam? swapCam;
    [NotASetting] public StageMove? stageMove;

    protected override void OnStart()
    {
        playerScore = 0;
        stageMove = FindFirst<StageMove>();
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag == "Enemy")
            Destroy(other);
        var enemy = other.GetComponent<EnemyMove>();
        if (enemy is not null && !enemy.enemyCrash && SceneRefs.Require(stageMove, this, nameof(stageMove)))
        {
            var mid = (stageMove.speedMax + stageMove.speedMin) * 0.5f;
            var bonus = SceneRefs.Require(swapCam, this, nameof(swapCam)) ? swapCam.bonus : 0;
            var speed = stageMove.speedPlayer;
            playerScore += speed < mid ? bonus + 1 : (int)speed + bonus + 10;
        }
        if (SceneRefs.Require(scoreText, this, nameof(scoreText)))
        {
            var text = scoreText.GetComponent<Text>();
            if (SceneRefs.Require(text, this, "scoreText (a Text on that object)"))
                text.Show(playerScore);
        }
    }
}
