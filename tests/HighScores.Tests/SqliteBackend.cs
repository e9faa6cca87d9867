using Duskride.HighScores.Storage;

namespace Duskride.HighScores.Tests;

public sealed class SqliteBackend : StoreBackend
{
    private readonly TempFolder folder = new();

    public string FilePath => folder.File("scores.db");

    public override HighScoreServerOptions Options() => new() { SqlitePath = FilePath };

    internal override IScoreStore OpenStore() => new SqliteScoreStore(FilePath);

    public override ValueTask DisposeAsync()
    {
        folder.Dispose();
        return ValueTask.CompletedTask;
    }
}
