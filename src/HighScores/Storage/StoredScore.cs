namespace Duskride.HighScores.Storage;

/// <summary>What the store made of one submission: the entry, and whether it was stored before under the same key.</summary>
internal readonly record struct StoredScore(ScoreEntry Entry, bool Repeated);
