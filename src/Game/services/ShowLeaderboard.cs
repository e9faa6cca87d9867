using Duskride.Runtime;

namespace Duskride.Game.Services;

/// <summary>Shows the scene's in-game leaderboard panel on request; it starts hidden.</summary>
public sealed class ShowLeaderboard : Component
{
    public SceneObject? leaderboardCanvas;

    protected override void OnStart()
    {
        if (Alive(leaderboardCanvas))
            leaderboardCanvas.SetActive(false);
    }

    public void ShowCanvas()
    {
        if (Alive(leaderboardCanvas))
            leaderboardCanvas.SetActive(true);
    }
}
