/*
 * Checks the desktop program's supporting code: folder paths, crash reports, command line parsing
 * and frame statistics. Each test stands alone and passes in what would otherwise come from the
 * machine, such as the environment lookup, the home folder or the time. Those that write to disk
 * do so in a new temporary folder and delete it as their last step.
 */
namespace Duskride.Desktop.Tests;

public sealed class HousekeepingTests
{
    /// <summary>
    /// The rows cover variables that are unset, set to absolute paths, and set to relative or empty
    /// ones, which must give the same folders as unset. Logs stay at their default throughout,
    /// because the lookup below holds no variable for the state folder.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/p/.config/duskride", "/home/p/.local/share/duskride", "/home/p/.local/state/duskride/logs", "/home/p/.cache/duskride")]
    [InlineData("/x/conf", "/x/data", "/x/cache", "/x/conf/duskride", "/x/data/duskride", "/home/p/.local/state/duskride/logs", "/x/cache/duskride")]
    [InlineData("relative/conf", "", "cache", "/home/p/.config/duskride", "/home/p/.local/share/duskride", "/home/p/.local/state/duskride/logs", "/home/p/.cache/duskride")] // not absolute: ignored, as XDG says
    public void Folders_follow_the_xdg_base_directories(string? configHome, string? dataHome, string? cacheHome, string config, string data, string logs, string cache)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = configHome, ["XDG_DATA_HOME"] = dataHome, ["XDG_CACHE_HOME"] = cacheHome };
        // A name missing from the dictionary gives null, just as an unset variable would.
        var paths = AppPaths.ForXdg("/home/p", k => env.GetValueOrDefault(k));
        Assert.Equal((config, data, logs, cache), (paths.Config, paths.Data, paths.Logs, paths.Cache));
        Assert.Equal(Path.Combine(config, "settings.json"), paths.SettingsFile);
    }

    [Fact]
    public void Screenshots_go_to_the_pictures_folder_named_in_user_dirs()
    {
        var home = Directory.CreateTempSubdirectory("duskride-home-").FullName;
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        // The path is quoted and starts with a literal $HOME, so the reader has to strip the
        // quotes and put in the home folder it was given, not the user's real one.
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# comment\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var paths = AppPaths.ForXdg(home, _ => null);
        Assert.Equal(Path.Combine(home, "Bilder", "Duskride"), paths.Pictures);
        Directory.Delete(home, true);
    }

    [Fact]
    public void A_crash_report_holds_the_error_and_the_last_log_lines()
    {
        var dir = Directory.CreateTempSubdirectory("duskride-crash-").FullName;
        var tail = new LogTail(capacity: 3);
        // Four lines go into a tail that holds three, all in one call, so it must split the text
        // itself and drop the oldest line.
        tail.Write("one\ntwo\nthree\nfour\n");
        // The time is an argument, so the test can expect an exact file name.
        var path = CrashReport.Write(dir, new InvalidOperationException("the wheel came off"), tail.Lines(), new DateTime(2026, 5, 1, 10, 20, 30));
        var text = File.ReadAllText(path!);
        Assert.EndsWith("crash-20260501-102030.txt", path, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: the wheel came off", text, StringComparison.Ordinal);
        Assert.Contains("two\nthree\nfour\n", text, StringComparison.Ordinal);
        // This searches the whole report for the letters, so fixed wording with a word such as
        // "none" in it would fail as well.
        Assert.DoesNotContain("one", text, StringComparison.Ordinal);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The --bench-bare and --screenshot rows use options that depend on another one, and there the
    /// message must name the option that is missing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "whole number above 0")]
    [InlineData(new[] { "--size", "100" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--fly" }, "unknown option '--fly'")]
    [InlineData(new[] { "--bench-bare" }, "--bench-frames")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--frames")]
    [InlineData(new[] { "--render-scale", "0.1" }, "from 0.25 to 2")]
    [InlineData(new[] { "--render-scale", "half" }, "from 0.25 to 2")]
    public void A_bad_command_line_is_explained(string[] args, string message)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_test_command_line_is_read()
    {
        var o = HostOptions.Parse(["--scene", "Sandbox", "--frames", "120", "--screenshot", "a.png", "--size", "800x600"], out _)!;
        Assert.Equal(("Sandbox", 120, "a.png", 800, 600), (o.Scene, o.Frames, o.Screenshot, o.Width, o.Height));
    }

    [Fact]
    public void Percentiles_are_nearest_rank()
    {
        var stats = new FrameStats();
        for (var i = 1; i <= 100; i++)
            stats.Add(i);
        // With the values 1 to 100 the nearest rank for percentile p is p itself. The median is
        // therefore 50, not the 50.5 that averaging the middle two would give.
        Assert.Equal((50.0, 95.0, 99.0), (stats.Median, stats.Percentile(95), stats.Percentile(99)));
    }
}
