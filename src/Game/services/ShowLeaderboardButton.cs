using Duskride.Runtime;

namespace Duskride.Game.Services;

/// <summary>Two controls that open the screens of all leaderboards and of the achievements.</summary>
public sealed class ShowLeaderboardButton : Component
{
    public void ShowLeaderboard() => Engine.Services.Get<ISocialPlatform>()?.ShowLeaderboardUI();

    public void ShowAchievement() => Engine.Services.Get<ISocialPlatform>()?.ShowAchievementsUI();
}
