namespace Duskride.HighScores;

/// <summary>The body of every refused request: one sentence a player or a developer can act on.</summary>
internal sealed record ApiError(string Error);
