namespace Duskride.HighScores.Storage;

/// <summary>A checked submission on its way into the store; the time is stamped by the writer, in whole milliseconds.</summary>
internal readonly record struct NewScore(string Name, int Score, DateTimeOffset Time);
