using Duskride.Game.Songs;
using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// The song's results on the beat mode's end screen: what became of the notes, the accuracy and its grade, and the
/// player's best score on this very song (kept in their records under the song's hash) with a "new best" badge. The
/// screen's high-score list is pointed at the song's own board. Without a ride to report (the screen reached some
/// other way) the card stays hidden.
/// </summary>
public sealed class SongResults : Component
{
    public SceneObject? card;
    public PassScore? passScore;
    public IHighScoreClient? highScores;
    public Text? songText;
    public Text? gradeText;
    public Text? accuracyText;
    public Text? collectedText;
    public Text? hitsText;
    public Text? missedText;
    public Text? runText;
    public Text? bestText;
    public SceneObject? newBestBadge;

    /// <summary>The outcome, for the tests.</summary>
    public bool isNewBest;

    protected override void OnStart()
    {
        if (SceneData.Has(newBestBadge))
            newBestBadge.SetActive(false);
        var result = Engine.Services.Get<SongRideResult>();
        if (result is null)
        {
            if (SceneData.Has(card))
                card.SetActive(false);
            return;
        }
        Show(songText, result.SongName);
        Show(gradeText, result.Grade);
        Show(accuracyText, result.AccuracyText);
        Show(collectedText, Format.Int(result.Collected));
        Show(hitsText, Format.Int(result.EnemyHits));
        Show(missedText, Format.Int(result.Missed));
        Show(runText, Format.Int(result.LongestRun));

        // Started when the ride began; a song's hash takes a fraction of a second, long done by now.
        if (result.Hash is not { } hashing)
            return;
        var board = SongHash.Board(hashing.GetAwaiter().GetResult());
        if (SceneData.Has(highScores))
            highScores.UseBoard(board, result.SongName);
        var profile = Engine.Services.Get<IPlayerProfile>();
        if (profile is null || !SceneData.Present(this, passScore, nameof(passScore), "no best is kept for the song"))
            return;
        isNewBest = PersonalBest.Offer(profile, board, passScore.internalScore, out var before);
        if (isNewBest && SceneData.Has(newBestBadge))
            newBestBadge.SetActive(true);
        Show(bestText, isNewBest ? "" : before is { } best ? Format.Int(best) : "");
    }

    private static void Show(Text? text, string value)
    {
        if (SceneData.Has(text))
            text.text = value;
    }
}
