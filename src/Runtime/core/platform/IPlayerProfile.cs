namespace Duskride.Runtime;

/// <summary>
/// The player's own records on this computer: the names they chose and their best score on each board ("sun",
/// "moon", "song", "beat"). The desktop keeps them between runs; a headless run keeps them in memory.
/// </summary>
public interface IPlayerProfile
{
    /// <summary>Shown for a player who has chosen no name yet.</summary>
    const string DefaultName = "Rider";

    /// <summary>The tag typed in About; empty until the player changes it.</summary>
    string RiderTag { get; set; }

    /// <summary>The name last sent to the high-score list; empty until one is sent.</summary>
    string LastName { get; set; }

    /// <summary>The name the games services call the player: the rider tag, else the last name sent.</summary>
    string ChosenName => RiderTag.Trim() is { Length: > 0 } tag ? tag
        : LastName.Trim() is { Length: > 0 } last ? last
        : DefaultName;

    /// <summary>The best score kept for the board, or null before the first.</summary>
    int? Best(string board);

    /// <summary>Keeps <paramref name="score"/> as the board's best when it beats the one kept; returns the best before it.</summary>
    int? Offer(string board, int score);
}
