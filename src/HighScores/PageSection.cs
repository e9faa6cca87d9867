namespace Duskride.HighScores;

/// <summary>One board as the page shows it; <see cref="Title"/> is null when no client gave one.</summary>
internal sealed record PageSection(string Board, string? Title, IReadOnlyList<ScoreEntry> Entries);
