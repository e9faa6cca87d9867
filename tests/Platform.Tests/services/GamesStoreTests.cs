using Duskride.Platform.GameServices;

namespace Duskride.Platform.Tests.Services;

/// <summary>The games services' file holds one local player; a new name is that player's new display name.</summary>
public sealed class GamesStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duskride-games-store-").FullName;

    private string File => Path.Combine(_folder, "games.sqlite");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Signing_in_under_a_new_name_moves_the_players_scores_to_it_and_keeps_the_better_best()
    {
        using (var old = new GamesStore(File))
        {
            // What an older build left: the scores under the computer's account name.
            old.SignIn("root");
            old.ReportScore("SUN", "root", 900);
            old.ReportScore("MOON", "root", 40);
        }
        using var store = new GamesStore(File);
        store.SignIn("ANN");
        store.ReportScore("MOON", "ANN", 70);
        Assert.Equal([new GamesStore.ScoreRow("ANN", 900)], store.Top("SUN", 10));
        Assert.Equal([new GamesStore.ScoreRow("ANN", 70)], store.Top("MOON", 10));

        store.SignIn("ZED");
        store.SignIn("ZED");
        Assert.Equal([new GamesStore.ScoreRow("ZED", 900)], store.Top("SUN", 10));
        Assert.Null(store.Best("SUN", "ANN"));
        Assert.Null(store.Best("SUN", "root"));
    }
}
