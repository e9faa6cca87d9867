using System.Text.Json.Serialization;

namespace Duskride.HighScores;

// The default encoder escapes <, >, & and non-ASCII, so a hostile name stays inert even if a page
// pastes the JSON into HTML.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ScoreEntry))]
[JsonSerializable(typeof(IReadOnlyList<ScoreEntry>))]
[JsonSerializable(typeof(ApiError))]
[JsonSerializable(typeof(AdminEntry))]
[JsonSerializable(typeof(IReadOnlyList<AdminEntry>))]
internal sealed partial class HighScoresJsonContext : JsonSerializerContext;
