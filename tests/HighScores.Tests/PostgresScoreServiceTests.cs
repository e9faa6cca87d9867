namespace Duskride.HighScores.Tests;

public sealed class PostgresScoreServiceTests : ScoreServiceContract
{
    [SkippableFact]
    public async Task Servers_sharing_a_database_see_each_others_entries()
    {
        var (_, first) = await StartAsync();
        var (_, second) = await StartAsync();
        await second.ListAsync(); // the second server has cached its (empty) list
        await first.SubmitAsync("ANN", 120);

        // The second server re-reads the shared list at most once a second.
        var seen = false;
        for (var i = 0; i < 100 && !seen; i++)
        {
            await Task.Delay(50);
            seen = (await second.ListAsync()).Any(e => e.GetProperty("name").GetString() == "ANN");
        }

        Assert.True(seen, "the second server never showed the first server's entry");
    }

    protected override async Task<StoreBackend> CreateBackendAsync() => await PostgresBackend.CreateAsync();
}
