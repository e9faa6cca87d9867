/*
 * Runs the inherited score service contract against a new SQLite file per backend.
 */
namespace Duskride.HighScores.Tests;

public sealed class SqliteScoreServiceTests : ScoreServiceContract
{
    protected override Task<StoreBackend> CreateBackendAsync() => Task.FromResult<StoreBackend>(new SqliteBackend());
}
