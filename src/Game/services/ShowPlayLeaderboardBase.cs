using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Services;

/// <summary>
/// What the sun and moon reporters share: the carried score is reported twice, one second apart, without any
/// action, and once more for every press of the save control.
/// </summary>
public abstract class ShowPlayLeaderboardBase : Component
{
    public PassScore? passScore;
    public string leaderboardID = "";

    /// <summary>The ride's leaderboard that the reports go to.</summary>
    protected abstract string ReportLeaderboard { get; }

    // Read once: the reports come in play, and the board's id does not change.
    private string? _board;

    protected override void OnStart()
    {
        _board = ReportLeaderboard;
        StartRoutine(JustWait(), "JustWait");
    }

    private IEnumerator<Wait> JustWait()
    {
        yield return Wait.ForSeconds(1f);
        Report();
        yield return Wait.ForSeconds(1f);
        Report();
        Log.Info("From wait");
    }

    public void SaveScore()
    {
        Report();
        Log.Info("From button");
    }

    public void ShowLeaderboard()
    {
        // The last manager serves even after its scene is gone: it keeps no state of its own.
        if (PlayService.instance is not null)
            PlayService.instance.ShowLeaderboardsUI(leaderboardID);
    }

    public void ShowAchievement() => Engine.Services.Get<ISocialPlatform>()?.ShowAchievementsUI();

    private void Report()
    {
        if (PlayService.instance is not null && Alive(passScore))
            PlayService.instance.AddScoreToLeaderboard(_board ??= ReportLeaderboard, passScore.internalScore);
    }
}
