/*
 * Runs the built game as a separate process and judges it by its exit code, its output and the
 * screenshots it leaves behind. RunGame does the launching for both tests: it picks a display,
 * keeps the game's settings inside a work folder, waits for the exit and decodes two pictures, one
 * with the interface and one without. The tests then measure pixels, counting distinct colours,
 * brightness spread and bright title letters, rather than comparing with a stored picture. Each
 * test owns its work folder and deletes it in a finally block, which works because RunGame has
 * already read the pictures into memory.
 */
using System.Diagnostics;
using Duskride.Runtime;

namespace Duskride.Desktop.Tests;

/// <summary>
/// Opens the real executable in a window (under Xvfb where it can be started, else on the current display), draws
/// the sandbox scene for 120 frames and checks the last frame is a real picture with the interface on it.
/// </summary>
public sealed class WindowTests
{
    private static readonly string Repo = RepositoryRoot.Find();

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder holds the tool. The name is
    /// matched exactly as given, with no extension added.
    /// </summary>
    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, tool)).FirstOrDefault(File.Exists);

    internal sealed record Run(int ExitCode, string Output, PngImage Shot, PngImage ShotWithoutUi);

    /// <summary>
    /// Starts the game, waits for it to end and returns what it left. A missing display skips the
    /// calling test, while a timeout or a missing screenshot fails it. The exit code is handed back
    /// unchecked, so callers must assert it themselves. Arguments in extra go after the standard
    /// ones.
    /// </summary>
    internal static Run RunGame(string work, string scene = "Sandbox", int frames = 120, params string[] extra)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Duskride.Desktop.dll");
        // When the tests themselves run under dotnet, the same executable starts the game, so both
        // use one installation. Otherwise the name is left for PATH to resolve.
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var shot = Path.Combine(work, "shot.png");
        var bare = Path.Combine(work, "shot-no-ui.png");
        string[] game = [dotnet, dll, "--content", Path.Combine(Repo, "content"), "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--size", "1280x720", "--screenshot", shot, "--screenshot-no-ui", bare, .. extra];
        var xvfb = OnPath("xvfb-run");
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // Windows and macOS are let through without these variables, as their desktops do not
        // announce themselves that way.
        Skip.If(xvfb is null && !hasDisplay && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS(),
            "No display for the window test: install xvfb (xvfb-run) or run it where DISPLAY is set.");
        // With -a, xvfb-run looks for a free display number, so a server already running does not
        // get in the way. The virtual screen is as large as the window asked for above.
        var start = xvfb is not null
            ? new ProcessStartInfo(xvfb) { ArgumentList = { "-a", "-s", "-screen 0 1280x720x24" } }
            : new ProcessStartInfo(game[0]);
        // Under xvfb-run the whole command line, dotnet included, is an argument. Started
        // directly, game[0] is already the file name and must not be passed twice.
        foreach (var a in xvfb is not null ? game : game[1..])
            start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // The player's own folders stay untouched.
        foreach (var v in new[] { "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME" })
            start.Environment[v] = Path.Combine(work, v.ToLowerInvariant());
        // HOME is redirected as well, for paths that are worked out from it instead of from the
        // XDG variables.
        start.Environment["HOME"] = work;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the game runs. If reading waited until after the exit, a
        // full pipe could block the game and WaitForExit would run into its timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The game may be a grandchild below xvfb-run, so the whole tree has to go, not just
            // the process started here.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not finish {frames} frames within two minutes.");
        }
        var output = stdout.Result + stderr.Result;
        // Checked before decoding, so that a crash at startup shows the game's own output instead
        // of a file-not-found error.
        Assert.True(File.Exists(shot), "No screenshot was written. Output:\n" + output);
        return new Run(process.ExitCode, output, PngImage.Read(shot), PngImage.Read(bare));
    }

    /// <summary>Every scene of the build list, by name.</summary>
    public static TheoryData<string> BuildListScenes()
    {
        // The names come from the content's own build.json, so a scene added to that list is
        // tested without a change here.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo, "content", "build.json")));
        var data = new TheoryData<string>();
        foreach (var name in doc.RootElement.GetProperty("scenes").EnumerateArray())
            data.Add(name.GetString()!);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(BuildListScenes))]
    public void Every_scene_of_the_build_list_renders_a_real_picture(string scene)
    {
        var work = Directory.CreateTempSubdirectory("duskride-window-").FullName;
        try
        {
            var run = RunGame(work, scene, frames: 45);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}. Output:\n{run.Output}");
            Assert.DoesNotContain("Cannot build", run.Output, StringComparison.Ordinal);
            var img = run.Shot;
            var colours = new HashSet<int>();
            // Every third pixel both ways is enough for counting colours: at 1280 × 720 that is
            // 427 × 240 = 102,480 samples.
            for (var y = 0; y < img.Height; y += 3)
            {
                for (var x = 0; x < img.Width; x += 3)
                {
                    var (r, g, b) = img.Pixel(x, y);
                    // Packs the three bytes into one int, so equal colours fall together in the
                    // set.
                    colours.Add(r << 16 | g << 8 | b);
                }
            }
            Assert.True(colours.Count > 1000, $"{scene}: only {colours.Count} distinct colours, not a rendered scene");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [SkippableFact]
    public void The_sandbox_scene_renders_a_real_picture_with_its_interface_and_exits_cleanly()
    {
        var work = Directory.CreateTempSubdirectory("duskride-window-").FullName;
        try
        {
            var run = RunGame(work);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}. Output:\n{run.Output}");
            Assert.Contains("First frame drawn", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("Cannot", run.Output, StringComparison.Ordinal);

            var img = run.Shot;
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var colours = new HashSet<int>();
            double sum = 0, sumSq = 0;
            for (var y = 0; y < img.Height; y += 2)
            {
                for (var x = 0; x < img.Width; x += 2)
                {
                    var (r, g, b) = img.Pixel(x, y);
                    colours.Add(r << 16 | g << 8 | b);
                    // Weighted brightness from 0 to 255, with green counting most, as it does for
                    // the eye.
                    var l = 0.3 * r + 0.59 * g + 0.11 * b;
                    sum += l;
                    sumSq += l * l;
                }
            }
            // The number of samples taken at a step of 2 both ways, 640 × 360 = 230,400. It must
            // change together with the loop steps, or the mean and the spread come out wrong.
            var n = img.Width * img.Height / 4.0;
            // Standard deviation as the root of the mean square less the squared mean. A picture
            // of a single brightness gives about 0, and one half black and half white gives about
            // 127.
            var spread = Math.Sqrt(sumSq / n - sum / n * (sum / n));
            Assert.True(colours.Count > 2000, $"only {colours.Count} distinct colours: not a rendered scene");
            Assert.True(spread > 20, $"brightness spread {spread:0.0}: the picture is nearly flat");

            // The title sits top centre: with the interface there, its bright letters replace the sky.
            var letters = 0;
            for (var y = 30; y < 140; y++)
            {
                for (var x = 400; x < 880; x++)
                {
                    var (r, g, b) = img.Pixel(x, y);
                    var (r0, g0, b0) = run.ShotWithoutUi.Pixel(x, y);
                    // Comparing with the picture without interface keeps bright sky from counting
                    // as letters: a pixel must differ by more than 60 over its three channels and
                    // be nearly white as well.
                    var changed = Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) > 60;
                    if (changed && r > 220 && g > 210 && b > 190)
                        letters++;
                }
            }
            // The searched box holds 480 × 110 = 52,800 pixels, so the letters must fill a little
            // under 6 % of it.
            Assert.True(letters > 3000, $"only {letters} title pixels: the interface text is missing");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
