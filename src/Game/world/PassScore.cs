using Duskride.Game.Beat;
using Duskride.Game.Ride;
using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>
/// Carries the run's score into the next scene: in a playing scene it copies the running score every frame into
/// <see cref="passScore"/>; in the end or menu scene it takes that value over at start and shows it.
/// </summary>
public sealed class PassScore : Component
{
    /// <summary>The last score seen in a playing scene; outlives scene changes.</summary>
    [AppStatic] public static int passScore;

    /// <summary>The carried score as taken over at start; not refreshed afterwards.</summary>
    public int internalScore;

    public CollideDestroy? collideDestroy;
    public CarBeatController? carBeatController;

    [EditorHint("On the Main menu scene put score text here , on anywhere else put nothing")]
    public SceneObject? scoreText;

    protected override void OnStart()
    {
        collideDestroy = FindFirst<CollideDestroy>();
        carBeatController = FindFirst<CarBeatController>();
        internalScore = passScore;
        if (!SceneData.Has(scoreText))
            return;
        var text = scoreText.GetComponent<Text>();
        if (SceneData.Present(this, text, nameof(scoreText), "its object has no Text, so the score is not shown"))
            text.text = Format.Int(passScore);
    }

    protected override void OnFrame()
    {
        // Copied every frame, not only on change, so a run that scores 0 carries 0. The beat mode's score wins.
        if (SceneData.Has(collideDestroy))
            passScore = collideDestroy.playerScore;
        if (SceneData.Has(carBeatController))
            passScore = carBeatController.playScore;
    }
}
