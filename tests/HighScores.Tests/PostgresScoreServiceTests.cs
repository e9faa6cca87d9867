namespace Duskride.HighScores.Tests;

public sealed class PostgresScoreServiceTests : ScoreServiceContract
{
    protected override async Task<StoreBackend> CreateBackendAsync() => await PostgresBackend.CreateAsync();
}
