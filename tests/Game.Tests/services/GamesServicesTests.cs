/*
 * Checks how the game's components sign in to a games service and send it scores, achievements and
 * requests for its screens. The constructor registers a recording service in a new headless host
 * for each test. PlayService, once added and stepped, initialises and activates that service,
 * which then registers itself as the social platform. Tests read the order of requests from the
 * call list and the outcomes from the host's log lines.
 */
using Duskride.Game.Services;
using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Services;

public sealed class GamesServicesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeGames _games;

    public GamesServicesTests()
    {
        _host.WriteContent("build-settings.json", """{ "games.leaderboard_sun": "SUNBOARD", "games.leaderboard_moon": "MOONBOARD" }""");
        _games = new FakeGames(_host.Engine);
        // Has to be registered before a test steps the host, because PlayService initialises and
        // signs in during its first step.
        _host.Engine.Services.Set<IGamesServices>(_games);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Answers each callback inside the call that passed it, so a sign-in or report has finished by
    /// the time the call returns and no test has to wait for one.
    /// </summary>
    private sealed class FakeGames(Engine engine) : IGamesServices
    {
        public List<string> Calls { get; } = [];
        /// <summary>
        /// Read at the moment of each call, so a test for failure sets it before the step that
        /// signs in.
        /// </summary>
        public bool Succeed { get; set; } = true;
        public bool DebugLogEnabled { get; set; }

        public void Initialize(GamesServicesConfig config) => Calls.Add("init");
        public void Activate()
        {
            // The debug flag is written into the line as it stands now, which shows whether it was
            // switched on before activation.
            Calls.Add("activate debug=" + DebugLogEnabled);
            // From here on the service can also be found as the social platform. A test that adds
            // no PlayService never gets this far.
            engine.Services.Set<ISocialPlatform>(this);
        }

        public void AuthenticateLocalUser(Action<bool> done)
        {
            Calls.Add("sign in");
            done(Succeed);
        }

        public void ReportScore(long score, string leaderboardId, Action<bool> done)
        {
            Calls.Add($"score {score} {leaderboardId}");
            done(Succeed);
        }

        public void ReportProgress(string achievementId, double progress, Action<bool> done)
        {
            Calls.Add($"progress {achievementId} {progress}");
            done(Succeed);
        }

        public void ShowLeaderboardUI() => Calls.Add("all boards");
        public void ShowLeaderboardUI(string leaderboardId) => Calls.Add("board " + leaderboardId);
        public void ShowAchievementsUI() => Calls.Add("achievements");
        public void SetGravityForPopups(PopupGravity gravity) => Calls.Add("gravity " + gravity);
    }

    [Theory]
    [InlineData(true, "Sign in success")]
    [InlineData(false, null)]
    public void Start_initialises_activates_and_signs_in(bool succeed, string? line)
    {
        _games.Succeed = succeed;
        _host.Add("Play", new PlayService());
        _host.Step();
        var expected = new List<string> { "init", "activate debug=True", "sign in" };
        // Popup gravity is set only after a successful sign-in. A refused one ends with the three
        // calls above and logs nothing.
        if (succeed)
            expected.Add("gravity Top");
        Assert.Equal(expected, _games.Calls);
        Assert.Equal(line is null ? [] : [line], _host.LogLines);
    }

    [Fact]
    public void Round_achievements_of_the_sun_ride_are_reported_once_each_and_the_moon_ids_never()
    {
        _host.Add("Play", new PlayService());
        var stage = new StageReset { sunOrMoon = 1 };
        _host.Add("Stage", stage);
        _host.Add("Achievements", new AchievementManager { stageReset = stage, sun1acID = "S1", sun3acID = "S3", sun5acID = "S5", moon1acID = "M1" });
        _host.Step();
        // Drops the calls made by sign-in, so the list below holds only what the rounds cause.
        _games.Calls.Clear();
        // Rounds 1, 3 and 5 each report on their first frame. The repeated 1 and 3, the rounds 2,
        // 4 and 6, and the return to 1 at the end add nothing.
        foreach (var round in new[] { 1, 1, 2, 3, 3, 4, 5, 6, 1 })
        {
            stage.round = round;
            _host.Step();
        }
        // A gravity call follows each report, so three achievements make six entries.
        Assert.Equal(["progress S1 100", "gravity Top", "progress S3 100", "gravity Top", "progress S5 100", "gravity Top"], _games.Calls);
    }

    [Fact]
    public void A_ride_that_is_neither_sun_nor_moon_reports_nothing()
    {
        _host.Add("Play", new PlayService());
        // Round 1 does report on a sun ride, and ids are set for both rides, so the value 3 in
        // sunOrMoon is what keeps this one silent.
        var stage = new StageReset { sunOrMoon = 3, round = 1 };
        _host.Add("Stage", stage);
        _host.Add("Achievements", new AchievementManager { stageReset = stage, sun1acID = "S1", moon1acID = "M1" });
        _host.Step(3);
        Assert.DoesNotContain(_games.Calls, c => c.StartsWith("progress", StringComparison.Ordinal));
    }

    [Fact]
    public void The_end_scene_reports_the_carried_score_twice_a_second_apart_and_once_per_save()
    {
        _host.Add("Play", new PlayService());
        // The static field carries the score between scenes. It is set before the component's
        // first step, and the 120 then turns up in the reports.
        PassScore.passScore = 120;
        var pass = new PassScore();
        _host.Add("Score", pass);
        var reporter = new ShowPlayLeaderboardMoon { passScore = pass, leaderboardID = "MOONBOARD" };
        _host.Add("Reporter", reporter);
        _host.Step();
        reporter.SaveScore();
        // Long enough for both automatic reports, which come a second apart.
        _host.StepSeconds(2.1f);
        // The callback runs inside the report, so its success line precedes "From button". The two
        // automatic reports follow, and "From wait" is written once, after the second.
        Assert.Equal(["Sign in success", "Report score success", "From button", "Report score success", "Report score success", "From wait"], _host.LogLines);
        // One report from the button and two automatic ones make three.
        Assert.Equal(3, _games.Calls.Count(c => c == "score 120 MOONBOARD"));
        reporter.ShowLeaderboard();
        reporter.ShowAchievement();
        Assert.Equal(["board MOONBOARD", "achievements"], _games.Calls[^2..]);
    }

    [Fact]
    public void Leaving_the_scene_within_the_first_second_makes_no_automatic_report()
    {
        _host.Add("Play", new PlayService());
        var pass = new PassScore { internalScore = 5 };
        var reporter = new ShowPlayLeaderboardSun { passScore = pass };
        // Both components sit on one object, so destroying it takes the reporter and its score
        // away together.
        var obj = _host.Add("Reporter", pass, reporter);
        // Half a second is too early for the first automatic report. The two further seconds after
        // the destroy would have covered both reports had the reporter lived on.
        _host.StepSeconds(0.5f);
        _host.World.Destroy(obj);
        _host.StepSeconds(2f);
        Assert.DoesNotContain(_games.Calls, c => c.StartsWith("score", StringComparison.Ordinal));
    }

    [Fact]
    public void The_leaderboard_panel_starts_hidden_and_opens_on_request()
    {
        var panel = _host.Add("LeaderboardPanel");
        var show = new ShowLeaderboard { leaderboardCanvas = panel };
        _host.Add("Open", show);
        // The first step is what hides the panel; ShowCanvas then shows it at once, without
        // another step.
        _host.Step();
        Assert.False(panel.ActiveSelf);
        show.ShowCanvas();
        Assert.True(panel.ActiveSelf);
        var buttons = new ShowLeaderboardButton();
        _host.Add("Buttons", buttons);
        // Added after the buttons, yet the step below activates the service before either button
        // is pressed.
        _host.Add("Play", new PlayService());
        _host.Step();
        buttons.ShowLeaderboard();
        buttons.ShowAchievement();
        // Sign-in calls come first in the list, so only the last two entries are compared. These
        // buttons name no leaderboard and so open the list of all boards.
        Assert.Equal(["all boards", "achievements"], _games.Calls[^2..]);
    }

    /// <summary>
    /// With no PlayService nothing activates the games service, so there is no social platform to
    /// report to. The reporter must get through both the button and the timed reports without one,
    /// and it still writes its log lines.
    /// </summary>
    [Fact]
    public void Without_any_manager_reports_do_nothing()
    {
        var pass = new PassScore { internalScore = 5 };
        var reporter = new ShowPlayLeaderboardSun { passScore = pass };
        _host.Add("Reporter", pass, reporter);
        reporter.SaveScore();
        _host.StepSeconds(2.1f);
        Assert.Empty(_games.Calls);
        Assert.Equal(["From button", "From wait"], _host.LogLines);
    }
}
