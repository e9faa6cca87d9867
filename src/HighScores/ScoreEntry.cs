namespace Duskride.HighScores;

/// <summary>One stored submission. Ties on <see cref="Score"/> rank by <see cref="Id"/>, so the earlier entry wins.</summary>
public sealed record ScoreEntry(long Id, string Name, int Score, DateTimeOffset Time);
