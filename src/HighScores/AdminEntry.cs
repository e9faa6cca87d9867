namespace Duskride.HighScores;

/// <summary>An entry as the operator sees it: with whether it is hidden from every list.</summary>
internal sealed record AdminEntry(long Id, string Name, int Score, DateTimeOffset Time, string? Board, bool Hidden);
