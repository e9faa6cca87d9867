namespace Duskride.HighScores.Storage;

/// <summary>A named board as the page lists it: its title (when a client gave one) and when it last took a score.</summary>
internal sealed record BoardInfo(string Name, string? Title, long LastMs);
