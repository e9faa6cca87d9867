using System.Text.Json.Serialization;

namespace Duskride.Platform.HighScores;

/// <summary>The body of a submission on the wire; the board fields are left out for the main list, as older servers expect.</summary>
internal sealed record UploadRequest(
    string Name,
    int Score,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Board,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? BoardTitle);
