using System.Text.Json.Serialization;

namespace Duskride.Platform.HighScores;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(UploadRequest))]
[JsonSerializable(typeof(UploadError))]
[JsonSerializable(typeof(HighScoreEntry))]
[JsonSerializable(typeof(List<HighScoreEntry>))]
internal sealed partial class HighScoreClientJsonContext : JsonSerializerContext;
