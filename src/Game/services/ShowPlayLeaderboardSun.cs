namespace Duskride.Game.Services;

/// <summary>Reports the carried score to the sun ride's leaderboard and opens the leaderboard screens.</summary>
public sealed class ShowPlayLeaderboardSun : ShowPlayLeaderboardBase
{
    protected override string ReportLeaderboard => GameServiceIds.Of(Engine).leaderboard_sun;
}
