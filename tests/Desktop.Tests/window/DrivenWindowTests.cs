using System.Text.Json;

namespace Duskride.Desktop.Tests;

/// <summary>
/// The host's answers to a player at the desktop, in a real window: Esc, the focus going elsewhere, Tab and Enter,
/// clicks quicker than a frame, and a key binding that clashes with another.
/// </summary>
public sealed class DrivenWindowTests : IDisposable
{
    // Places on the 1280 × 720 window.
    private const int QuitX = 317, QuitY = 616;
    private const int ControlsTabX = 760, ControlsTabY = 70;
    private const int SteerRightKeyX = 562, SteerRightKeyY = 212;
    private const int SwapX = 539, CancelX = 740, ConflictButtonsY = 428;
    private const int DoneX = 955, DoneY = 649;
    private const int AboutX = 213, AboutY = 616;
    private const int TagFieldX = 740, TagFieldY = 385;

    private readonly string _work = Directory.CreateTempSubdirectory("duskride-driven-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [SkippableFact]
    public void Esc_toggles_the_pause_losing_the_focus_pauses_and_tab_stays_in_the_pause_menu()
    {
        using var game = new DrivenGame("RideSun", _work);
        DrivenGame.Settle(2); // the pause button shows a second after the scene starts

        game.Keys("Escape");
        game.WaitFor("The scene rests: paused");
        game.Keys("Escape");
        game.WaitFor("The scene runs again");

        DrivenGame.Settle(2); // past the resume second
        game.FocusElsewhere();
        game.WaitFor("The window went to the background");
        game.WaitFor("The scene rests: paused", times: 2);
        game.FocusGame();
        game.WaitFor("The window is in front again");
        DrivenGame.Settle(1.5);
        Assert.Equal(1, game.Count("The scene runs again"));

        // Four buttons in the menu: the fifth Tab is back on Resume, never on the view button behind the menu.
        game.Keys("Tab", "Tab", "Tab", "Tab", "Tab", "Return");
        game.WaitFor("The scene runs again", times: 2);
    }

    [SkippableFact]
    public void Clicks_quicker_than_a_frame_start_the_title_and_quit_the_game()
    {
        using var game = new DrivenGame("Title", _work);
        DrivenGame.Settle(1);
        game.Click(640, 400); // "Press to start", anywhere
        // The menu answers half a second after the prompt; on a loaded machine that may take a few tries.
        for (var i = 0; i < 8 && !game.Exited; i++)
        {
            DrivenGame.Settle(1.5);
            game.Click(QuitX, QuitY);
        }
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
    }

    [SkippableFact]
    public void A_key_another_action_has_is_offered_as_a_swap_or_left_alone()
    {
        using var game = new DrivenGame("Title", _work);
        game.Keys("F10");
        game.WaitFor("Display & sound opened");
        game.ClickUntil(ControlsTabX, ControlsTabY, "the Controls page");

        game.ClickUntil(SteerRightKeyX, SteerRightKeyY, "waiting for a key for Steer right");
        game.Keys("space");
        game.WaitFor("Space already belongs to Accelerate");
        game.ClickUntil(CancelX, ConflictButtonsY, "the change was cancelled");

        game.ClickUntil(SteerRightKeyX, SteerRightKeyY, "waiting for a key for Steer right", times: 2);
        game.Keys("space");
        game.WaitFor("Space already belongs to Accelerate", times: 2);
        game.ClickUntil(SwapX, ConflictButtonsY, "swapped, Steer right has Space and Accelerate has Right arrow");
        game.ClickUntil(DoneX, DoneY, "Display & sound closed, settings saved");
        game.Quit();

        using var saved = JsonDocument.Parse(File.ReadAllText(game.SettingsFile));
        var keys = saved.RootElement.GetProperty("keys");
        string[] Slots(string action) => keys.GetProperty(action).EnumerateArray().Select(e => e.GetString()!).ToArray();
        Assert.Equal(["Space", "D"], Slots("SteerRight"));
        Assert.Equal(["Right", ""], Slots("Fire"));
    }

    [SkippableFact]
    public void Backspaces_quicker_than_a_frame_each_delete_a_letter()
    {
        using var game = new DrivenGame("Title", _work);
        DrivenGame.Settle(1);
        game.Click(640, 400);
        DrivenGame.Settle(1.5);
        game.Click(AboutX, AboutY);
        DrivenGame.Settle(1);
        game.Click(TagFieldX, TagFieldY);
        // "RIDER" and three to spare, 3 ms apart: most land between two frames.
        game.Xdo(["key", "--delay", "3", .. Enumerable.Repeat("BackSpace", 8)]);
        game.Xdo("type", "--delay", "3", "ACE");
        // The tag is saved as it changes; a loaded machine may take a while to draw the frames the keys fall in.
        game.WaitForFile(game.SettingsFile, "\"riderTag\": \"ACE\"");
        game.Quit();

        using var saved = JsonDocument.Parse(File.ReadAllText(game.SettingsFile));
        Assert.Equal("ACE", saved.RootElement.GetProperty("riderTag").GetString());
    }
}
