using Duskride.Runtime;

namespace Duskride.Game.World;

/// <summary>
/// Calls out a new personal best on an end screen: the carried score is offered to the player's records for this
/// scene's board (sun, moon, song or beat, kept apart), and either the badge comes up or the best so far is shown.
/// A score of 0 is never a best worth a badge.
/// </summary>
public sealed class PersonalBest : Component
{
    public PassScore? passScore;

    /// <summary>The records' board for the ride or mode this screen ends.</summary>
    public string board = "";

    /// <summary>Shown only for a new best.</summary>
    public SceneObject? newBestBadge;

    /// <summary>"Best 1200" when this score did not beat it; empty beside the badge.</summary>
    public Text? bestText;

    /// <summary>The outcome, for the screen's other parts and the tests.</summary>
    public bool isNewBest;

    protected override void OnStart()
    {
        if (SceneData.Has(newBestBadge))
            newBestBadge.SetActive(false);
        var profile = Engine.Services.Get<IPlayerProfile>();
        if (profile is null || board.Length == 0
            || !SceneData.Present(this, passScore, nameof(passScore), "no personal best is kept"))
        {
            return;
        }
        isNewBest = Offer(profile, board, passScore.internalScore, out var before);
        if (isNewBest && SceneData.Has(newBestBadge))
            newBestBadge.SetActive(true);
        if (!SceneData.Has(bestText))
            return;
        bestText.text = !isNewBest && before is { } best ? "Best " + Format.Int(best) : "";
    }

    /// <summary>Offers the score to the board's record; true for a new best, which a score of 0 never is.</summary>
    public static bool Offer(IPlayerProfile profile, string board, int score, out int? before)
    {
        before = profile.Offer(board, score);
        return score > 0 && (before is null || score > before);
    }
}
