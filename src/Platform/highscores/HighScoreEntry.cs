namespace Duskride.Platform.HighScores;

/// <summary>One entry of the online list as the server returns it; <see cref="Board"/> is null on the main list.</summary>
public sealed record HighScoreEntry(long Id, string Name, int Score, DateTimeOffset Time, string? Board = null);
