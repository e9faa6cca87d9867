/*
 * Drives the shipped scenes with raw input flags, the background flag and overlays, then reads the
 * time scale, the pause panel, the focused widget and the active scene. Started brings a ride to
 * running play, Press sends one key for one frame, and Paused judges the result. Many waits are
 * chosen around the second after a resume in which the game cannot be paused again. The ad tests
 * also compare the engine's clocks, since an open video has to stop the scene altogether and not
 * just pause it.
 */
using Duskride.Game.World;
using Duskride.Platform.Ads;
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>
/// Pause, the window going to the background, full-screen ads and the keys of panels, in the shipped scenes: the
/// desktop's answers to a phone's back button, its home button and an app suspended behind an ad.
/// </summary>
public sealed class PauseAndFocusTests
{
    // Ride and beat scenes, with their pause menu's Resume.
    public static TheoryData<string, string> PausableScenes() => new()
    {
        { "RideSun", "PauseMenu/Panel/Card/ResumeButton" },
        { "RideMoon", "PauseMenu/Panel/Card/ResumeButton" },
        { "BeatDetect", "PauseMenu/Panel/Card/Resume" },
    };

    /// <summary>
    /// Every test that begins here relies on the game running at full speed, so a scene that is
    /// still held fails at this point and not later with a misleading message.
    /// </summary>
    private static SceneHost Started(string scene)
    {
        var scenes = new SceneHost();
        scenes.Load(scene);
        // Past a ride's countdown; the beat detector plays at once.
        scenes.Host.StepSeconds(6.5f);
        Assert.Equal(1f, scenes.Engine.Time.TimeScale);
        return scenes;
    }

    /// <summary>
    /// Sets a flag and runs the one frame that reads it. The flag is not cleared here: the tests
    /// count on the step using it up, or a single Esc would go on toggling the pause through the
    /// seconds stepped afterwards.
    /// </summary>
    private static void Press(SceneHost scenes, Action<RawInput> key)
    {
        key(scenes.Host.Raw);
        scenes.Host.Step();
    }

    /// <summary>
    /// Both signs are needed: stopped time without the menu would leave the player no way back, and
    /// the menu without stopped time would let the ride go on. It only suits scenes that have the
    /// panel, as the lookup must not return null.
    /// </summary>
    private static bool Paused(SceneHost scenes) =>
        scenes.Engine.Time.TimeScale == 0f && scenes.Host.FindObject("PauseMenu/Panel")!.ActiveSelf;

    [Theory]
    [MemberData(nameof(PausableScenes))]
    public void Esc_toggles_the_pause_and_the_second_press_resumes_with_its_one_second_guard(string scene, string resume)
    {
        using var scenes = Started(scene);
        // Esc is expected to resume by way of this button, so its cancel flag is checked before
        // any key is pressed.
        Assert.True(scenes.Widget<Button>(resume).cancel);

        Press(scenes, r => r.pausePressed = true);
        Assert.True(Paused(scenes));
        scenes.Host.StepSeconds(2.5f);
        Assert.True(Paused(scenes));

        Press(scenes, r => r.pausePressed = true);
        Assert.False(Paused(scenes));
        Assert.Equal(1f, scenes.Engine.Time.TimeScale);

        // Within the resume second a press cannot pause again at once.
        scenes.Host.StepSeconds(0.5f);
        // Half a second after the resume the press is ignored, and not saved up either; a further
        // second on, at about 1.5 s, a new press pauses.
        Press(scenes, r => r.pausePressed = true);
        Assert.False(Paused(scenes));

        scenes.Host.StepSeconds(1f);
        Press(scenes, r => r.pausePressed = true);
        Assert.True(Paused(scenes));
        Assert.Empty(scenes.Problems);
    }

    [Theory]
    [MemberData(nameof(PausableScenes))]
    public void Losing_the_focus_pauses_and_the_game_stays_paused_when_it_comes_back(string scene, string resume)
    {
        using var scenes = Started(scene);
        var time = scenes.Engine.Time.TimeAsDouble;

        scenes.Host.Raw.inBackground = true;
        scenes.Host.StepSeconds(3f);
        Assert.True(Paused(scenes));
        // Three seconds pass in the background, but game time may move by 0.02 s at most, a little
        // over one frame at 60 frames a second, before the pause holds it.
        Assert.InRange(scenes.Engine.Time.TimeAsDouble - time, 0, 0.02);

        // Getting the focus back must not resume by itself; only the click below does.
        scenes.Host.Raw.inBackground = false;
        scenes.Host.StepSeconds(3f);
        Assert.True(Paused(scenes));

        scenes.Click(resume);
        scenes.Host.Step();
        Assert.False(Paused(scenes));
        Assert.Empty(scenes.Problems);
    }

    [Fact]
    public void Losing_the_focus_during_the_resume_second_still_pauses_once_the_game_can()
    {
        using var scenes = Started("RideSun");
        Press(scenes, r => r.pausePressed = true);
        scenes.Click("PauseMenu/Panel/Card/ResumeButton");
        // The focus goes right after the resume, when a pause is refused. The two seconds outlast
        // that guard, so the test passes only if the loss still counts when it ends.
        scenes.Host.Raw.inBackground = true;
        scenes.Host.StepSeconds(2f);
        Assert.True(Paused(scenes));
    }

    [Fact]
    public void A_screen_of_the_hosts_over_the_ride_pauses_it_and_so_does_the_focus_going_while_it_is_open()
    {
        using var scenes = Started("RideSun");
        var screen = new ScriptedAd(scenes.Engine.Log); // any modal overlay that is not an ad
        scenes.Engine.AddOverlay(screen);
        screen.Open();
        // This is a different flag from the Esc key's: the pause is asked for while the overlay is
        // open, not typed by the player.
        Press(scenes, r => r.pauseRequested = true);
        Assert.True(Paused(scenes));

        scenes.Click("PauseMenu/Panel/Card/ResumeButton");
        // The screen stays open throughout. Waiting 1.5 s gets past the resume guard, so the next
        // pause can only come from the lost focus.
        scenes.Host.StepSeconds(1.5f);
        Assert.False(Paused(scenes));
        scenes.Host.Raw.inBackground = true;
        scenes.Host.StepSeconds(0.5f);
        Assert.True(Paused(scenes));
    }

    [Fact]
    public void Losing_the_focus_on_the_title_or_the_song_picker_changes_nothing()
    {
        using var scenes = new SceneHost();
        scenes.Load("Title");
        scenes.Host.Raw.inBackground = true;
        scenes.Host.StepSeconds(1f);
        Assert.Equal(("Title", 1f), (scenes.Scenes.activeSceneName, scenes.Engine.Time.TimeScale));
        // The background flag is still set, so the song picker is loaded and run without the focus
        // as well.
        scenes.Load("SongPick");
        scenes.Host.StepSeconds(1f);
        Assert.Equal("SongPick", scenes.Scenes.activeSceneName);
    }

    [Fact]
    public void A_rewarded_video_suspends_the_scene_until_it_closes_even_after_it_has_paid()
    {
        using var scenes = new SceneHost(highScores: true);
        PassScore.passScore = 10;
        scenes.Load("EndSun");
        scenes.Host.StepSeconds(3.1f);
        scenes.Click("UI/Bonus/ChooseMoon");
        scenes.Click("UI/Bonus/Watch");
        var overlay = scenes.Ads.Overlay;
        Assert.Equal(AdKind.Rewarded, overlay.Showing?.Kind);

        var scaled = scenes.Engine.Time.TimeAsDouble;
        var real = scenes.Engine.Time.RealtimeSinceStartupDouble;
        scenes.Host.StepSeconds(40f); // well past "Reward earned", and the player has not closed it
        Assert.NotNull(overlay.Showing);
        Assert.Contains(scenes.Host.LogLines, l => l.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
        // Compared exactly, with no tolerance: during the 40 s of host steps neither the scaled
        // nor the real clock of the scene may advance at all.
        Assert.Equal((scaled, real), (scenes.Engine.Time.TimeAsDouble, scenes.Engine.Time.RealtimeSinceStartupDouble));
        Assert.True(scenes.Engine.SceneSuspended);
        // The bonus ride has not loaded behind the ad, so its countdown has not run either.
        Assert.Equal("EndSun", scenes.Scenes.activeSceneName);

        overlay.Close();
        scenes.Host.StepSeconds(1.5f);
        Assert.Equal("RideMoon", scenes.Scenes.activeSceneName);
        var moveAt = scenes.Engine.World.FindFirst<Duskride.Game.Ride.StageMove>()!;
        // The ride has loaded but not begun, which shows that its countdown starts only after the
        // ad is closed; six more seconds see it through.
        Assert.False(moveAt.beginGame);
        scenes.Host.StepSeconds(6f);
        Assert.True(moveAt.beginGame);
        Assert.Empty(scenes.Problems);
    }

    [Fact]
    public void Esc_closes_an_interstitial_and_a_video_once_it_has_paid_but_not_before()
    {
        using var scenes = new SceneHost(highScores: true);
        PassScore.passScore = 10;
        scenes.Load("EndSun");
        scenes.Host.StepSeconds(3.1f);
        scenes.Click("UI/Bonus/Watch");
        // Nothing has been earned yet, so this Esc must leave the video open. The same key after
        // 40 s closes it.
        Press(scenes, r => r.pausePressed = true);
        Assert.NotNull(scenes.Ads.Overlay.Showing);
        scenes.Host.StepSeconds(40f);
        Press(scenes, r => r.pausePressed = true);
        Assert.Null(scenes.Ads.Overlay.Showing);
        Assert.Contains("HandleRewardedAdClosed event received", scenes.Host.LogLines);

        scenes.Host.StepSeconds(2f);
        // No bonus ride was chosen in this test, so the Sun ride, picked from the start, is the
        // one that loads.
        Assert.Equal("RideSun", scenes.Scenes.activeSceneName);
        scenes.Load("EndMoon");
        scenes.Host.StepSeconds(3.1f);
        scenes.Click("UI/Results/Home");
        scenes.Host.Step();
        Assert.Equal(AdKind.Interstitial, scenes.Ads.Overlay.Showing?.Kind);
        // The title was already loading behind the interstitial, so Esc only removes the ad and
        // the scene stays as it is.
        Press(scenes, r => r.pausePressed = true);
        Assert.Null(scenes.Ads.Overlay.Showing);
        Assert.Equal("Title", scenes.Scenes.activeSceneName);
    }

    [Fact]
    public void In_the_pause_menu_tab_reaches_only_the_menus_buttons_and_esc_closes_the_settings_over_it_first()
    {
        using var scenes = Started("RideSun");
        Press(scenes, r => r.pausePressed = true);
        var reached = new HashSet<string>();
        // Eight presses go round the four buttons twice, so a focus that slipped out to the ride's
        // own interface would show up in the set.
        for (var i = 0; i < 8; i++)
        {
            Press(scenes, r => r.tabPressed = true);
            reached.Add(scenes.Engine.Ui.FocusedWidget!.sceneObject.Name);
        }
        // Sorted by name for a stable comparison; this says nothing about the order in which Tab
        // visits them.
        Assert.Equal(["RestartButton", "ResumeButton", "SettingsButton", "TitleButton"], reached.Order(StringComparer.Ordinal));

        scenes.Click("PauseMenu/Panel/Card/SettingsButton");
        scenes.Host.Step();
        Press(scenes, r => r.tabPressed = true);
        Assert.True(IsUnder(scenes.Engine.Ui.FocusedWidget!.sceneObject, "SettingsPanel"));

        // Each Esc undoes one layer: the first closes the settings and leaves the game paused, the
        // second resumes it.
        Press(scenes, r => r.pausePressed = true);
        Assert.False(scenes.Host.FindObject("SettingsPanel")!.ActiveSelf);
        Assert.True(Paused(scenes));
        Press(scenes, r => r.pausePressed = true);
        Assert.False(Paused(scenes));
    }

    [Fact]
    public void The_arrows_move_through_the_pause_menu_but_steer_a_running_ride()
    {
        using var scenes = Started("RideSun");
        // With no menu open the arrow must not give any widget the focus, since the same keys
        // steer the ride.
        Press(scenes, r => r.focusMove = 1);
        Assert.Null(scenes.Engine.Ui.FocusedWidget);

        Press(scenes, r => r.pausePressed = true);
        Press(scenes, r => r.focusMove = 1);
        Assert.Equal("ResumeButton", scenes.Engine.Ui.FocusedWidget?.sceneObject.Name);
        Press(scenes, r => r.focusMove = 1);
        Press(scenes, r => r.focusMove = 1);
        Assert.Equal("SettingsButton", scenes.Engine.Ui.FocusedWidget?.sceneObject.Name);
        // The order is Resume, Restart, Settings, Title. Two steps back from Settings reach
        // Resume, and the third wraps round to Title.
        Press(scenes, r => r.focusMove = -1);
        Press(scenes, r => r.focusMove = -1);
        Press(scenes, r => r.focusMove = -1); // round from the first to the last
        Assert.Equal("TitleButton", scenes.Engine.Ui.FocusedWidget?.sceneObject.Name);
    }

    /// <summary>
    /// Climbs to the topmost parent and compares only that name, so a matching name halfway up does
    /// not count. An object without a parent is its own root, and null gives false.
    /// </summary>
    private static bool IsUnder(SceneObject o, string rootName)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.Parent is null)
                return p.Name == rootName;
        }
        return false;
    }

    [Fact]
    public void Esc_closes_the_titles_about_panel_and_the_leaderboard_screen()
    {
        using var scenes = new SceneHost();
        scenes.Load("Title");
        scenes.Click("UI/StartPrompt");
        // Gives the menu time to start answering after the prompt; a click on About before that
        // might be ignored.
        scenes.Host.StepSeconds(0.6f);
        scenes.Click("UI/Menu/About");
        scenes.Host.Step();
        Assert.True(scenes.Host.FindObject("About")!.ActiveSelf);
        Press(scenes, r => r.pausePressed = true);
        Assert.False(scenes.Host.FindObject("About")!.ActiveSelf);

        // Settled once before the click, so earlier service work is finished, and once after it,
        // so the leaderboard screen has opened by the time it is checked.
        scenes.SettleGamesServices();
        scenes.Click("UI/Menu/Leaderboards");
        scenes.SettleGamesServices();
        Assert.True(scenes.Games.Overlay.ScreenOpen);
        Press(scenes, r => r.pausePressed = true);
        Assert.False(scenes.Games.Overlay.ScreenOpen);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("confirm")] // Space, the pad's A or Start
    public void Press_to_start_answers_the_keys_and_the_pad(string key)
    {
        using var scenes = new SceneHost();
        scenes.Load("Title");
        // Sends the key under test the same way both times, so the start prompt and the menu are
        // each tried with Enter and with the confirm key.
        void PressTheKey() => Press(scenes, r =>
        {
            if (key == "enter")
                r.enterPressed = true;
            else
                r.confirmPressed = true;
        });
        scenes.Host.StepSeconds(0.5f);
        PressTheKey();
        Assert.False(scenes.Host.FindObject("UI/StartPrompt")!.ActiveSelf);
        Assert.True(scenes.Host.FindObject("UI/MenuCard")!.ActiveSelf);

        // The same key again, once the menu answers, takes the highlighted Sun ride.
        scenes.Host.StepSeconds(0.6f);
        PressTheKey();
        scenes.Host.StepSeconds(3f);
        Assert.Equal("RideSun", scenes.Scenes.activeSceneName);
    }
}
