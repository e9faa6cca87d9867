namespace Duskride.Platform.HighScores;

/// <summary>One entry of the online list as the server returns it.</summary>
public sealed record HighScoreEntry(long Id, string Name, int Score, DateTimeOffset Time);
