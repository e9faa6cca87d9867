using System.Text.Json.Serialization;

namespace Duskride.Platform.HighScores;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(UploadRequest))]
[JsonSerializable(typeof(UploadError))]
[JsonSerializable(typeof(HighScoreEntry))]
[JsonSerializable(typeof(List<HighScoreEntry>))]
[JsonSerializable(typeof(List<ScoreUpload>))]
internal sealed partial class HighScoreClientJsonContext : JsonSerializerContext;
