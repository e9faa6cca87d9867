using Duskride.Runtime;

namespace Duskride.Platform.GameServices;

public sealed class GamesServicesOptions
{
    /// <summary>The SQLite file in the player's data folder.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The store opens and answers once this completes (the desktop's first frame); null: at once.</summary>
    public Task? StartAfter { get; init; }

    /// <summary>The local player's name when the engine has no player profile (which names the player as they chose).</summary>
    public string PlayerName { get; init; } = IPlayerProfile.DefaultName;

    /// <summary>Leaderboard ids with the names their screens show.</summary>
    public IReadOnlyDictionary<string, string> Leaderboards { get; init; } = new Dictionary<string, string>();

    /// <summary>Achievement ids with their titles, in the order the achievements screen lists them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Achievements { get; init; } = [];

    /// <summary>Seconds before a result is delivered, as a network would take.</summary>
    public double ResponseSeconds { get; init; } = 0.15;
}
