namespace Duskride.Runtime;

/// <summary>The engine's social platform: local sign-in, score and achievement reports, their screens. Results arrive later, on the frame thread.</summary>
public interface ISocialPlatform
{
    void AuthenticateLocalUser(Action<bool> done);
    void ReportScore(long score, string leaderboardId, Action<bool> done);
    void ReportProgress(string achievementId, double progress, Action<bool> done);
    void ShowLeaderboardUI();
    void ShowAchievementsUI();
}
