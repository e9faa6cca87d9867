namespace Duskride.Platform.HighScores;

/// <summary>The body the server sends with a refusal.</summary>
internal sealed record UploadError(string? Error);
