namespace Duskride.Runtime;

/// <summary>The games-services SDK. Activated, it serves the engine's <see cref="ISocialPlatform"/>. Every call returns at once.</summary>
public interface IGamesServices : ISocialPlatform
{
    /// <summary>Initialises with a client configuration (the game sets no options).</summary>
    void Initialize(GamesServicesConfig config);

    bool DebugLogEnabled { get; set; }

    /// <summary>Makes this SDK the engine's social platform (registered as <see cref="ISocialPlatform"/>).</summary>
    void Activate();

    /// <summary>The screen of one leaderboard.</summary>
    void ShowLeaderboardUI(string leaderboardId);

    void SetGravityForPopups(PopupGravity gravity);
}
