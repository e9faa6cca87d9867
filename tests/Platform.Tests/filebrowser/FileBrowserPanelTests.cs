/*
 * Drives the file browser panel in a headless host, with a temporary music folder on the real
 * disk. A test adds the panel with AddPanel, steps frames until the listing has arrived, then
 * feeds raw input and reads back the GUI commands that were drawn. Listings arrive some frames
 * after they are asked for, so WaitForListing has to come before a test clicks or reads labels,
 * and again after each change of folder. Songs the panel reports collect in _picked.
 */
using Duskride.Platform.FileBrowser;
using Duskride.Runtime;

namespace Duskride.Platform.Tests.FileBrowser;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FileBrowserPanelTests : IDisposable
{
    private readonly string _music = Directory.CreateTempSubdirectory("duskride-music-").FullName;
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Paths from the panel's fileSelected event, in the order they were raised; AddPanel
    /// subscribes it.
    /// </summary>
    private readonly List<string> _picked = [];

    public FileBrowserPanelTests()
    {
        // One folder, two songs and one other file: the summary label and the row order checked
        // below depend on exactly this set, and deep.ogg must not count because it lies a level
        // down.
        Directory.CreateDirectory(Path.Combine(_music, "Albums"));
        OddFolders.WriteFile(Path.Combine(_music, "Albums", "deep.ogg"), 10);
        OddFolders.WriteFile(Path.Combine(_music, "b side.mp3"), 2_500_000);
        OddFolders.WriteFile(Path.Combine(_music, "a side.flac"), 1000);
        OddFolders.WriteFile(Path.Combine(_music, "readme.txt"), 10);
    }

    public void Dispose()
    {
        // The host goes first, so that the panel is not left running over a folder that is being
        // deleted.
        _host.Dispose();
        OddFolders.RemoveTree(_music);
    }

    /// <summary>
    /// The setup runs after the defaults and before the panel joins the host, so it can replace
    /// startFolder or Lister before the first frame uses them.
    /// </summary>
    private FileBrowserPanel AddPanel(Action<FileBrowserPanel>? setup = null)
    {
        var panel = new FileBrowserPanel { startFolder = _music, demoSong = "audio/demo_song.wav" };
        setup?.Invoke(panel);
        _host.Add("Browser", panel);
        panel.fileSelected += _picked.Add;
        return panel;
    }

    /// <summary>Steps until the panel has shown the folder it is opening.</summary>
    private void WaitForListing(FileBrowserPanel panel)
    {
        // This frame lets the panel begin opening the folder; IsLoading might otherwise still be
        // false from before, and the wait would end at once.
        _host.Step();
        StepUntil(() => !panel.IsLoading);
    }

    private void StepUntil(Func<bool> done)
    {
        _host.StepUntil(done, "the panel");
        // One more frame, so that the drawn commands show the state that was waited for.
        _host.Step();
    }

    /// <summary>
    /// Texts in drawing order; tests rely on that order to tell the rows apart.
    /// </summary>
    private List<string> Labels => [.. _host.Engine.Gui.GameLayer.Where(c => c.kind == GuiCommandKind.Label).Select(c => c.text)];

    private int Buttons => _host.Engine.Gui.GameLayer.Count(c => c.kind == GuiCommandKind.Button);

    /// <summary>Clicks the row or button that shows <paramref name="text"/>, as a player would.</summary>
    private void Click(string text)
    {
        var commands = _host.Engine.Gui.GameLayer;
        var target = commands.FirstOrDefault(c => c.text == text && c.kind is GuiCommandKind.Label or GuiCommandKind.Button);
        Assert.True(target.text == text, $"nothing on screen shows \"{text}\"; it shows: {string.Join(" | ", Labels)}");
        var at = target.rect.center;
        // A row's text is a label lying over a button, so the click goes to the button whose
        // rectangle holds the middle of that text.
        var button = commands.First(c => c.kind == GuiCommandKind.Button && c.rect.Contains(at));
        _host.Raw.pointer = button.rect.center;
        // Press and release fall in separate frames, so the panel sees both changes.
        _host.Raw.pointerDown = true;
        _host.Step();
        _host.Raw.pointerDown = false;
        _host.Step();
    }

    /// <summary>
    /// The content is plain text, not audio: the panel only has to find the file and report its
    /// path, and nothing here decodes it. Tests that skip this call get no demo row.
    /// </summary>
    private void WriteDemoSong() => _host.WriteContent("audio/demo_song.wav", "stands in for the demo song");

    [Fact]
    public void The_panel_offers_the_demo_song_first_then_folders_then_songs_with_their_sizes()
    {
        WriteDemoSong();
        var panel = AddPanel();
        WaitForListing(panel);
        // The demo song has its own flag, which the wait for the listing does not cover.
        StepUntil(() => panel.DemoAvailable);

        var labels = Labels;
        // Each row draws two labels, the name and then a detail such as the size, so from "Demo
        // song" on the even positions hold the names.
        var rows = labels.SkipWhile(l => l != "Demo song").Where((l, i) => i % 2 == 0).Take(4).ToList();
        Assert.Equal(["Demo song", "Albums/", "a side.flac", "b side.mp3"], rows);
        Assert.Contains("2.5 MB", labels);
        Assert.Contains("1 folder, 2 songs (1 file is not a song)", labels);

        Click("Demo song");
        Assert.Equal([Path.Combine(_host.ContentRoot, "audio", "demo_song.wav")], _picked);
        Assert.Equal("Opening demo_song.wav…", panel.MessageLine);
    }

    [Fact]
    public void Clicking_a_song_picks_its_full_path_and_its_folder_becomes_recent()
    {
        var panel = AddPanel();
        WaitForListing(panel);
        Assert.DoesNotContain("Demo song", Labels);

        Click("b side.mp3");

        Assert.Equal([Path.Combine(_music, "b side.mp3")], _picked);
        // Picking a song puts the folder that holds it at the head of the recent list.
        Assert.Equal(_music, panel.Recent.Folders[0]);
    }

    [Fact]
    public void Folders_open_on_a_click_and_up_goes_back_to_the_parent()
    {
        var panel = AddPanel();
        WaitForListing(panel);
        Click("Albums/");
        WaitForListing(panel);
        Assert.Equal(Path.Combine(_music, "Albums"), panel.Folder);
        Assert.Contains("deep.ogg", Labels);

        Click("Up");
        WaitForListing(panel);
        Assert.Equal(_music, panel.Folder);
    }

    [Fact]
    public void While_a_folder_is_being_read_the_frames_go_on_and_the_list_says_loading()
    {
        using var gate = new ManualResetEventSlim();
        var panel = AddPanel(p => p.Lister = (path, ct) =>
        {
            // The listing is held back until the gate opens. It has to run away from the frame
            // loop, or the steps below would stall here; the ten-second limit keeps such a failure
            // from hanging the run.
            gate.Wait(TimeSpan.FromSeconds(10), ct);
            return FolderLister.Open(path, ct);
        });
        _host.Step(20);
        Assert.True(panel.IsLoading);
        Assert.Contains("Loading…", Labels);

        gate.Set();
        WaitForListing(panel);
        Assert.Contains("a side.flac", Labels);
    }

    [Fact]
    public void A_folder_that_cannot_be_read_is_named_with_the_reason_and_the_panel_stays_where_it_was()
    {
        var locked = Path.Combine(_music, "Albums");
        // Only the Albums folder fails, and by a made-up listing, so the test does not depend on
        // file modes or on the user running it.
        var panel = AddPanel(p => p.Lister = (path, ct) => path == locked
            ? new FolderListing { Path = locked, Error = "cannot open this folder: permission denied" }
            : FolderLister.Open(path, ct));
        WaitForListing(panel);
        Click("Albums/");
        WaitForListing(panel);

        Assert.Equal(_music, panel.Folder);
        Assert.Equal("Albums: cannot open this folder: permission denied", panel.MessageLine);
        Assert.Contains("Albums: cannot open this folder: permission denied", Labels);

        // A folder that opens afterwards takes the complaint away: it was about the other one.
        Directory.CreateDirectory(Path.Combine(_music, "Singles"));
        _host.Raw.droppedFiles.Add(Path.Combine(_music, "Singles"));
        _host.Step();
        WaitForListing(panel);
        Assert.Equal(Path.Combine(_music, "Singles"), panel.Folder);
        Assert.Null(panel.MessageLine);
    }

    [Fact]
    public void A_file_dropped_on_the_window_is_picked_and_a_dropped_folder_is_opened()
    {
        var panel = AddPanel();
        WaitForListing(panel);
        _host.Raw.droppedFiles.Add(Path.Combine(_music, "Albums", "deep.ogg"));
        _host.Step();
        // The pick is waited for, since it need not come in the frame that took the drop.
        StepUntil(() => _picked.Count > 0);
        Assert.Equal([Path.Combine(_music, "Albums", "deep.ogg")], _picked);

        _host.Raw.droppedFiles.Add(Path.Combine(_music, "Albums"));
        _host.Step();
        WaitForListing(panel);
        Assert.Equal(Path.Combine(_music, "Albums"), panel.Folder);
    }

    [Fact]
    public void A_typed_path_opens_on_enter()
    {
        var panel = AddPanel();
        WaitForListing(panel);
        var field = _host.Engine.Gui.GameLayer.First(c => c.kind == GuiCommandKind.TextField);
        _host.Raw.pointer = field.rect.center;
        _host.Raw.pointerDown = true;
        _host.Step();
        _host.Raw.pointerDown = false;
        // The field already holds the current folder, so typing "/Albums" at its end gives the
        // full path of the subfolder.
        _host.Raw.typed = "/Albums";
        _host.Step();
        _host.Raw.enterPressed = true;
        _host.Step();
        WaitForListing(panel);
        Assert.Equal(Path.Combine(_music, "Albums"), panel.Folder);
    }

    [Fact]
    public void A_folder_of_twenty_thousand_songs_draws_only_the_rows_that_fit_and_scrolls_with_the_wheel()
    {
        var big = Path.Combine(_music, "Big");
        Directory.CreateDirectory(big);
        for (var i = 1; i <= 20_000; i++)
            OddFolders.WriteFile(Path.Combine(big, $"track {i}.mp3"));
        var panel = AddPanel(p => p.startFolder = big);
        WaitForListing(panel);

        Assert.Equal(20_000, panel.Listing!.Songs);
        // The lower bound catches an empty list, the upper one a list that draws a button for each
        // of the 20,000 songs.
        Assert.InRange(Buttons, 5, 40);
        Assert.Contains("track 1.mp3", Labels);

        // The middle of the 1280 × 720 screen, which lies over the list, so the wheel acts on it.
        // Two notches down take track 1 off the screen but leave track 7 on it.
        _host.Raw.pointer = new Vec2(640, 360);
        _host.Raw.scrollWheel = -2f;
        _host.Step(2);
        Assert.DoesNotContain("track 1.mp3", Labels);
        Assert.Contains("track 7.mp3", Labels);
    }

    [Fact]
    public void Messages_from_the_importer_show_under_the_list()
    {
        var panel = AddPanel();
        WaitForListing(panel);
        panel.ShowMessage("notes.mp3: not an audio file");
        _host.Step();
        Assert.Contains("notes.mp3: not an audio file", Labels);
    }

    [Fact]
    public void A_bottom_bar_keeps_the_panel_and_its_shade_off_the_scenes_own_controls()
    {
        var panel = AddPanel(p => p.bottomBar = 100);
        WaitForListing(panel);
        // At 1280 × 720 the bar is the lowest 100 pixels; every box and control stays above it.
        var lowest = _host.Engine.Gui.GameLayer.Where(c => c.kind is GuiCommandKind.Box or GuiCommandKind.Button)
            .Max(c => c.rect.yMax);
        // 720 - 100 = 620. Equality also shows that the panel reaches down to the bar and does not
        // stop short of it.
        Assert.Equal(620f, lowest, 0.01f);
    }

    [Fact]
    public void Tags_are_asked_for_the_rows_on_screen_and_shown_once_read()
    {
        var panel = AddPanel();
        // Replaced before the first step of the test, so the made-up tags are what the rows get.
        panel.Tags.Reader = path => path.EndsWith("b side.mp3", StringComparison.Ordinal) ? new SongInfo("B Side", "The Band", 187) : SongInfo.None;
        WaitForListing(panel);
        // The test never asks for the tags itself; they can only arrive because the panel wants
        // them for a row it shows.
        StepUntil(() => panel.Tags.Get(Path.Combine(_music, "b side.mp3")) is not null);

        Assert.Contains("B Side", Labels);
        // 187 s is 3 × 60 + 7, hence 3:07. The title takes the place of the file name, while a
        // song with no tags keeps its file name.
        Assert.Contains("The Band, 3:07, 2.5 MB", Labels);
        Assert.Contains("a side.flac", Labels);
    }
}
