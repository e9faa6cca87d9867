namespace Duskride.Game.Services;

/// <summary>Reports the carried score to the moon ride's leaderboard and opens the leaderboard screens.</summary>
public sealed class ShowPlayLeaderboardMoon : ShowPlayLeaderboardBase
{
    protected override string ReportLeaderboard => GameServiceIds.Of(Engine).leaderboard_moon;
}
