using System.Data.Common;

namespace Duskride.HighScores.Storage;

/// <summary>Both stores select the same five columns: id, name, score, created_ms, board.</summary>
internal static class ScoreRow
{
    public const string Columns = "id, name, score, created_ms, board";

    public static ScoreEntry Read(DbDataReader reader)
    {
        var board = reader.GetString(4);
        return new(
            reader.GetInt64(0),
            reader.GetString(1),
            reader.GetInt32(2),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)),
            board.Length == 0 ? null : board);
    }
}
