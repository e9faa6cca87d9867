/*
 * Checks how a PreferencesStore saves, loads and repairs its settings file, working on real files
 * in a temporary folder. Each test gets its own folder and its own list of reports, and Dispose
 * deletes the folder afterwards. A test either saves through one store or writes raw text to the
 * file, then loads through a new store and compares the values and the reports.
 */
namespace Duskride.Desktop.Tests;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("duskride-prefs-");
    private readonly List<string> _reports = [];

    /// <summary>
    /// The name hides System.IO.File inside this class, so the tests spell out the full name when
    /// they touch the disk.
    /// </summary>
    private string File => Path.Combine(_dir.FullName, "settings.json");

    /// <summary>
    /// Each call builds a new store over the same path, so what Load returns cannot come from state
    /// held by the store that saved.
    /// </summary>
    private PreferencesStore Store() => new(File, _reports.Add);

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void What_was_saved_comes_back_next_run()
    {
        var prefs = new HostPreferences { Fullscreen = true, WindowWidth = 1600, WindowHeight = 900, MusicVolume = 0.25f, FrameCap = 144, ShowFps = true };
        Assert.True(Store().Save(prefs));
        var back = Store().Load();
        Assert.Equal((true, 1600, 900, 0.25f, 144, true), (back.Fullscreen, back.WindowWidth, back.WindowHeight, back.MusicVolume, back.FrameCap, back.ShowFps));
        Assert.Empty(_reports);
    }

    [Fact]
    public void No_file_gives_the_defaults_quietly()
    {
        var prefs = Store().Load();
        Assert.Equal(1280, prefs.WindowWidth);
        Assert.Empty(_reports);
    }

    [Theory]
    [InlineData("{ not json", "not valid settings JSON")]
    [InlineData("""{ "version": 0, "windowWidth": 999 }""", "older version (0)")]
    [InlineData("""{ "version": 1, "masterVolume": "loud" }""", "not valid settings JSON")]
    [InlineData("null", "empty")]
    public void A_broken_or_older_file_is_reported_set_aside_and_replaced_by_defaults(string text, string reason)
    {
        System.IO.File.WriteAllText(File, text);
        var prefs = Store().Load();
        Assert.Equal(1280, prefs.WindowWidth);
        Assert.Contains(_reports, r => r.Contains(reason, StringComparison.Ordinal) && r.Contains("defaults", StringComparison.Ordinal));
        // The rejected text must survive unchanged beside the settings file, under the same name
        // with ".bad" added.
        Assert.Equal(text, System.IO.File.ReadAllText(File + ".bad"));
        // The replacement on disk reads back cleanly.
        _reports.Clear();
        Assert.Equal(HostPreferences.CurrentVersion, Store().Load().Version);
        Assert.Empty(_reports);
    }

    [Fact]
    public void Values_out_of_range_are_mended_one_by_one()
    {
        // The width 5 becomes 1280, the volume 7 becomes 1 and the frame cap 75 becomes 60, while
        // 0.5 is in range and stays. One report names the mended settings together.
        System.IO.File.WriteAllText(File, """{ "version": 1, "windowWidth": 5, "masterVolume": 7, "effectsVolume": 0.5, "frameCap": 75 }""");
        var prefs = Store().Load();
        Assert.Equal((1280, 1f, 0.5f, 60), (prefs.WindowWidth, prefs.MasterVolume, prefs.EffectsVolume, prefs.FrameCap));
        Assert.Contains(_reports, r => r.Contains("window size, master volume, frame cap", StringComparison.Ordinal));
    }
}
