namespace Duskride.Platform.HighScores;

/// <summary>The body of a submission on the wire.</summary>
internal sealed record UploadRequest(string Name, int Score);
