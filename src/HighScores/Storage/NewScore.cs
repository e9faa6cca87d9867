namespace Duskride.HighScores.Storage;

/// <summary>
/// A checked submission on its way into the store; the time is stamped by the writer, in whole milliseconds.
/// <see cref="Board"/> is "" for the main list; <see cref="Key"/> is the client's idempotency key, if it sent one.
/// </summary>
internal readonly record struct NewScore(string Board, string Name, int Score, DateTimeOffset Time, string? BoardTitle = null, string? Key = null);
