/*
 * Keeps one SQLite file in its own temp folder, so the options and stores it hands out all reach
 * the same scores until disposal deletes the folder.
 */
using Duskride.HighScores.Storage;

namespace Duskride.HighScores.Tests;

public sealed class SqliteBackend : StoreBackend
{
    private readonly TempFolder _folder = new();

    public string FilePath => _folder.File("scores.db");

    public override HighScoreServerOptions Options() => new() { SqlitePath = FilePath };

    internal override IScoreStore OpenStore() => new SqliteScoreStore(FilePath);

    public override ValueTask DisposeAsync()
    {
        _folder.Dispose();
        return ValueTask.CompletedTask;
    }
}
