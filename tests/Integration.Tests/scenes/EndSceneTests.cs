/*
 * Plays the end scenes through a SceneHost with high scores on, driving them by clicks and raw key
 * input and judging them by widget texts, log lines and the entries on the score lists. The tests
 * start from End, which carries a score in through the static PassScore and then loads the scene.
 * Controls that are locked at first are only used after stepping for Unlocked seconds; answers
 * from the score list or the games services have to be waited for or settled before they are
 * checked.
 */
using Duskride.Game.Menus;
using Duskride.Game.World;
using Duskride.Platform.Ads;
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>The end scenes as the game ships them: the carried score, the name and its submission, the way on.</summary>
public sealed class EndSceneTests
{
    // The end screen's controls wait three seconds, so the ride's last taps cannot skip it.
    private const float Unlocked = 3.1f;

    /// <summary>
    /// The carried score is static and has to be set before the load, or the scene could start with
    /// the score another test left behind. The one step lets the scene run its first frame before a
    /// test reads its widgets.
    /// </summary>
    private static SceneHost End(string scene, int carried)
    {
        var scenes = new SceneHost(highScores: true);
        PassScore.passScore = carried;
        scenes.Load(scene);
        scenes.Host.Step();
        return scenes;
    }

    /// <summary>
    /// The text reaches whichever field has the focus, so the focus comes first. It is offered for
    /// one frame and then cleared, so that later steps do not start with it still waiting to be
    /// typed.
    /// </summary>
    private static void Type(SceneHost scenes, string path, string typed)
    {
        scenes.Engine.Ui.Focus(scenes.Widget<InputField>(path));
        scenes.Host.Raw.typed = typed;
        scenes.Host.Step();
        scenes.Host.Raw.typed = "";
    }

    [Theory]
    [InlineData("EndSun", "sun")]
    [InlineData("EndMoon", "moon")]
    [InlineData("EndSong", "song")]
    [InlineData("BeatEnd", "beat")]
    public void The_carried_score_is_shown_and_submitted_once_with_the_typed_name_to_the_rides_own_list(string scene, string board)
    {
        using var scenes = End(scene, 120);
        Assert.Equal("120", scenes.Widget<Text>("UI/Results/Score").text);
        Assert.Equal(32, scenes.Widget<InputField>("UI/Results/Name").characterLimit);
        var status = scenes.Widget<Text>("UI/Results/Status");
        var top = scenes.Widget<Text>("UI/Board/List");

        Type(scenes, "UI/Results/Name", "ANN");
        Assert.Equal("ANN : 120", scenes.Widget<Text>("UI/Results/Entry").text);
        // This click falls inside the three locked seconds, so the status must still show its
        // opening prompt and nothing may be sent, although a name is already there.
        scenes.Click("UI/Results/Submit");
        Assert.Equal("Type your name, then send it to the list.", status.text);

        // The list is known to be empty before the score goes out, so the entry found later can
        // only come from this submission.
        scenes.StepUntil(() => top.text == "No scores yet. Be the first!", "the empty list");
        scenes.Host.StepSeconds(Unlocked);

        scenes.Click("UI/Results/Submit");
        Assert.Equal("Sending your score…", status.text);
        Assert.False(scenes.Widget<InputField>("UI/Results/Name").interactable);
        Assert.False(scenes.Widget<Button>("UI/Results/Submit").interactable);
        // A second click while the first is under way must add nothing; the single entry checked
        // at the end proves it.
        scenes.Click("UI/Results/Submit");

        var own = scenes.Widget<Text>("UI/Board/OwnRow");
        scenes.StepUntil(() => own.text.StartsWith("1.", StringComparison.Ordinal), "the list with the entry");
        Assert.Equal("Your score is on the list.", status.text);
        // The player's own row stands out: written alone over the list, where the list leaves its line blank.
        Assert.Equal("1.  ANN  120", own.text);
        Assert.Equal("", top.text);
        Assert.Equal([("ANN", 120)], scenes.ListEntries(board));
        // Asked without a board name, the lists must show no entry: the score belongs to the
        // ride's own board alone.
        Assert.Empty(scenes.ListEntries());
        Assert.Empty(scenes.Problems);
    }

    [Fact]
    public void Enter_in_the_name_field_sends_the_score_as_the_button_would()
    {
        using var scenes = End("EndSun", 95);
        var top = scenes.Widget<Text>("UI/Board/List");
        scenes.StepUntil(() => top.text == "No scores yet. Be the first!", "the empty list");
        scenes.Host.StepSeconds(Unlocked);

        Type(scenes, "UI/Results/Name", "BEA");
        // Enter is held for a single frame and released by hand, so the steps that wait for the
        // answer cannot submit again.
        scenes.Host.Raw.enterPressed = true;
        scenes.Host.Step();
        scenes.Host.Raw.enterPressed = false;

        // Sending by Enter also takes the focus off the field, so further typing has nowhere to
        // go.
        Assert.Null(scenes.Engine.Ui.FocusedWidget);
        Assert.Equal("Sending your score…", scenes.Widget<Text>("UI/Results/Status").text);
        scenes.StepUntil(() => scenes.ListEntries("sun").Count == 1, "the entry on the list");
        Assert.Equal([("BEA", 95)], scenes.ListEntries("sun"));
        Assert.Empty(scenes.Problems);
    }

    [Theory]
    [InlineData("EndSun")]
    [InlineData("EndMoon")]
    public void The_end_scenes_two_score_reports_and_their_answers_allocate_nothing(string scene)
    {
        // The first game only warms the process up (code run for the first time); the second is measured.
        var largest = new long[2];
        for (var game = 0; game < 2; game++)
        {
            using var scenes = End(scene, 75);
            // Half a second in, the sign-in has been answered (its greeting shows once); the reports come at 1 s and 2 s.
            scenes.Host.StepSeconds(0.5f);
            // At 60 frames a second, 150 frames last 2.5 s and reach from 0.5 s to 3 s, which
            // takes in both reports.
            for (var frame = 0; frame < 150; frame++)
            {
                scenes.Host.Step();
                // Keeps the worst single frame, not a sum, so a zero at the end means that not one
                // of the measured frames allocated.
                largest[game] = Math.Max(largest[game], scenes.Engine.LastFrameAllocatedBytes);
            }
            scenes.SettleGamesServices();
            // Without two logged successes, a zero could simply mean that no report was ever made.
            Assert.Equal(2, scenes.Host.LogLines.Count(l => l == "Report score success"));
        }
        Assert.Equal(0, largest[1]);
    }

    [Fact]
    public void The_ride_ends_report_the_score_and_open_the_leaderboard_panel()
    {
        using var scenes = End("EndSun", 75);
        var panel = scenes.Host.FindObject("Leaderboards")!;
        Assert.False(panel.ActiveSelf);
        scenes.Host.StepSeconds(Unlocked);
        scenes.SettleGamesServices();
        Assert.Equal(2, scenes.Host.LogLines.Count(l => l == "Report score success"));
        // The scene's own timed report logs this line; the button below logs a different one, so
        // the two ways of reporting can be told apart.
        Assert.Single(scenes.Host.LogLines, "From wait");

        scenes.Click("UI/Results/Boards");
        Assert.True(panel.ActiveSelf);
        scenes.Click("Leaderboards/Row2");
        Assert.Single(scenes.Host.LogLines, "From button");
        scenes.Click("Leaderboards/Row0");
        scenes.SettleGamesServices();
        Assert.True(scenes.Games.Overlay.ScreenOpen);
        scenes.Games.Overlay.Close();
        scenes.Click("Leaderboards/Close");
        Assert.False(panel.ActiveSelf);
        Assert.Empty(scenes.Problems);
    }

    [Theory]
    [InlineData("EndSun", "RideSun")]
    [InlineData("EndMoon", "RideMoon")]
    [InlineData("BeatEnd", "SongPick")]
    public void Retry_loads_the_mode_again_in_the_background(string scene, string again)
    {
        using var scenes = End(scene, 10);
        scenes.Host.StepSeconds(Unlocked);
        scenes.Click("UI/Results/Retry");
        // The hint is checked before any time is stepped, as it has to be up while the scene is
        // still loading.
        Assert.True(scenes.Host.FindObject("UI/Results/RetryHint")!.ActiveSelf);
        scenes.Host.StepSeconds(0.8f);
        Assert.Equal(again, scenes.Scenes.activeSceneName);
    }

    [Fact]
    public void Home_shows_the_interstitial_on_the_way_to_the_title()
    {
        using var scenes = End("EndMoon", 10);
        scenes.Host.StepSeconds(Unlocked);
        scenes.Click("UI/Results/Home");
        scenes.Host.Step();
        // The title is already the active scene while the interstitial is still showing, so
        // closing the ad has no scene left to change.
        Assert.Equal("Title", scenes.Scenes.activeSceneName);
        Assert.Equal(AdKind.Interstitial, scenes.Ads.Overlay.Showing?.Kind);

        // Closing it later activates nothing of the scene that is gone.
        scenes.Ads.Overlay.Close();
        scenes.Host.Step();
        Assert.Contains("HandleInterstitialClosed event received", scenes.Host.LogLines);
        Assert.Equal("Title", scenes.Scenes.activeSceneName);
        Assert.Empty(scenes.Problems);
    }

    [Fact]
    public void A_rewarded_video_starts_the_bonus_ride_that_was_picked()
    {
        using var scenes = End("EndSun", 10);
        var loader = scenes.Widget<RewardScene>("BonusLoading");
        // Index 1 is the pick before any choice and 2 is the Moon ride, as the scene loaded at the
        // end confirms.
        Assert.Equal(1, loader.sceneIndexToload);
        scenes.Host.StepSeconds(Unlocked);

        scenes.Click("UI/Bonus/ChooseMoon");
        Assert.Equal(2, loader.sceneIndexToload);
        Assert.True(scenes.Host.FindObject("UI/Bonus/MarkMoon")!.ActiveSelf);
        Assert.False(scenes.Host.FindObject("UI/Bonus/MarkSun")!.ActiveSelf);

        scenes.Click("UI/Bonus/Watch");
        Assert.Equal(AdKind.Rewarded, scenes.Ads.Overlay.Showing?.Kind);
        scenes.Ads.Overlay.Answer("reward");
        // The reward switches the loader object on; the scene change follows within the next 0.8
        // s.
        Assert.True(scenes.Host.FindObject("BonusLoading")!.ActiveSelf);
        scenes.Host.StepSeconds(0.8f);
        Assert.Equal("RideMoon", scenes.Scenes.activeSceneName);
        Assert.Empty(scenes.Problems);
    }
}
