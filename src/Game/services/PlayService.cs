using Duskride.Runtime;

namespace Duskride.Game.Services;

/// <summary>
/// The one component that talks to the games services: sign-in at start, score and achievement reports,
/// leaderboard and achievement screens. Results are used only for log lines and the pop-up placement.
/// </summary>
public sealed class PlayService : Component
{
    /// <summary>The manager created last; never cleared, so it can name one whose scene is gone.</summary>
    [AppStatic] public static PlayService? instance;

    private IGamesServices? Sdk => Engine.Services.Get<IGamesServices>();

    private ISocialPlatform? Social => Engine.Services.Get<ISocialPlatform>();

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        var sdk = Sdk;
        if (sdk is null)
        {
            Log.DiagnosticOnce("games:none", $"{sceneObject.Path}: no games services are set up; sign-in and reports are skipped.");
            return;
        }
        sdk.Initialize(GamesServicesConfig.Default());
        sdk.DebugLogEnabled = true;
        sdk.Activate();
        SignIn();
    }

    private void SignIn() => Social?.AuthenticateLocalUser(success =>
    {
        if (!success)
            return;
        Sdk?.SetGravityForPopups(PopupGravity.Top);
        Log.Info("Sign in success");
    });

    public void AddScoreToLeaderboard(string leaderboardId, int score) =>
        Social?.ReportScore(score, leaderboardId, _reported);

    // Made with the component: the end scenes report in play.
    private readonly Action<bool> _reported;

    public PlayService() => _reported = success =>
    {
        if (success)
            Log.Info("Report score success");
    };

    public void ShowLeaderboardsUI(string leaderboardId) => Sdk?.ShowLeaderboardUI(leaderboardId);

    public void ShowAllLeaderboards() => Social?.ShowLeaderboardUI();

    public void UnlockAchievement(string achievementID) =>
        Social?.ReportProgress(achievementID, 100.0, success =>
        {
            if (success)
                Sdk?.SetGravityForPopups(PopupGravity.Top);
        });

    public void ShowAchivementUI() => Social?.ShowAchievementsUI();
}
