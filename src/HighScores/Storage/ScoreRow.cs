using System.Data.Common;

namespace Duskride.HighScores.Storage;

/// <summary>Both stores select the same four columns: id, name, score, created_ms.</summary>
internal static class ScoreRow
{
    public static ScoreEntry Read(DbDataReader reader) => new(
        reader.GetInt64(0),
        reader.GetString(1),
        reader.GetInt32(2),
        DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)));
}
