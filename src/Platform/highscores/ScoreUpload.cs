namespace Duskride.Platform.HighScores;

/// <summary>
/// One entry for the online list. <see cref="Board"/> names the list it belongs to (null = the main list);
/// <see cref="BoardTitle"/> is how the list's page heads that board; <see cref="Key"/>, made once when the
/// player sends the entry, lets the server store it once however often it is sent.
/// </summary>
public sealed record ScoreUpload(string Name, int Score, string? Board = null, string? BoardTitle = null, Guid? Key = null);
