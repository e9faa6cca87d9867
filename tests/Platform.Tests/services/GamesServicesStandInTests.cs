using Duskride.Platform.GameServices;
using Duskride.Runtime;

namespace Duskride.Platform.Tests.Services;

public sealed class GamesServicesStandInTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duskride-games-").FullName;
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private GamesServicesStandIn Games(string? path = null) => new(_host.Engine, new GamesServicesOptions
    {
        DatabasePath = path ?? Path.Combine(_folder, "games.sqlite"),
        PlayerName = "Ann",
        ResponseSeconds = 0.1,
        Leaderboards = new Dictionary<string, string> { ["SUN"] = "Sun ride" },
        Achievements = [new("A1", "Sun ride: first loop")],
    });

    /// <summary>
    /// Drains the pending work first, then ticks 10 × 0.05 = 0.5 s, well past the 0.1 s response
    /// time, so the callbacks have run on return.
    /// </summary>
    private static void Settle(GamesServicesStandIn games)
    {
        games.Drain();
        for (var i = 0; i < 10; i++)
            games.Tick(0.05f);
    }

    [Fact]
    public void Results_arrive_later_on_the_frame_thread_and_each_player_keeps_their_best()
    {
        using var games = Games();
        var results = new List<bool>();
        games.AuthenticateLocalUser(results.Add);
        games.ReportScore(50, "SUN", results.Add);
        games.ReportScore(80, "SUN", results.Add);
        games.ReportScore(30, "SUN", results.Add);
        // No callback may run inside the call that asked for it.
        Assert.Empty(results);
        Settle(games);
        Assert.Equal([true, true, true, true], results);
        Assert.Equal("Signed in as Ann", games.Overlay.Popups[0]);

        // A second store on the same file proves that the score was written to disk: of 50, 80 and
        // 30, the 80 stays.
        using var store = new GamesStore(Path.Combine(_folder, "games.sqlite"));
        Assert.Equal(80, store.Best("SUN", "Ann"));
    }

    [Fact]
    public void An_achievement_unlocks_once_with_a_pop_up_and_shows_on_its_screen()
    {
        using var games = Games();
        games.ReportProgress("A1", 100, _ => { });
        games.ReportProgress("A1", 100, _ => { });
        Settle(games);
        Assert.Single(games.Overlay.Popups, p => p == "Achievement unlocked: Sun ride: first loop");
        games.ShowAchievementsUI();
        Settle(games);
        Assert.True(games.Overlay.Modal);
        Assert.True(games.Overlay.Answer("close"));
        Assert.False(games.Overlay.ScreenOpen);
    }

    [Fact]
    public void A_store_that_cannot_be_opened_reports_failure_and_says_why_once()
    {
        // A plain file stands where the path needs a folder, so the database cannot be created.
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        using var games = Games(Path.Combine(blocker, "games.sqlite"));
        var results = new List<bool>();
        games.ReportScore(5, "SUN", results.Add);
        games.ReportScore(6, "SUN", results.Add);
        Settle(games);
        Assert.Equal([false, false], results);
        // Both reports fail, but the reason is written only once.
        Assert.Single(_host.Diagnostics, d => d.Contains("games-services store", StringComparison.Ordinal));
    }
}
