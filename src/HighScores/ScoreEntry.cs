using System.Text.Json.Serialization;

namespace Duskride.HighScores;

/// <summary>
/// One stored submission. Ties on <see cref="Score"/> rank by <see cref="Id"/>, so the earlier entry wins.
/// <see cref="Board"/> is null for the main list, which older clients post to without naming a board.
/// </summary>
public sealed record ScoreEntry(
    long Id,
    string Name,
    int Score,
    DateTimeOffset Time,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Board = null)
{
    /// <summary>The board's key in the cache and the store: "" for the main list.</summary>
    [JsonIgnore]
    public string BoardKey => Board ?? "";
}
