using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Duskride.Desktop.Tests;

/// <summary>
/// The real executable on a display of its own (a fresh Xvfb), driven the way a player drives it — xdotool's keys,
/// clicks and focus changes — and read through what it writes to the console. Skips where Xvfb or xdotool is missing.
/// </summary>
internal sealed class DrivenGame : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly Process _xvfb;
    private readonly Process _game;
    private readonly StringBuilder _output = new();
    private readonly string _display;

    public DrivenGame(string scene, string work)
    {
        Work = work;
        Skip.If(!OperatingSystem.IsLinux() || OnPath("Xvfb") is null || OnPath("xdotool") is null,
            "The driven window tests need Linux with Xvfb and xdotool (apt-get install xvfb xdotool).");
        // Bounded by timeout(1), so a test run killed half-way leaves no server behind for long. Not Xvfb's
        // -terminate: any short-lived client before the game (a probe, xdotool) would end the display under it.
        _xvfb = Process.Start(new ProcessStartInfo("timeout") { ArgumentList = { "900", "Xvfb", "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }, RedirectStandardOutput = true, RedirectStandardError = true })!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var number = _xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        _display = ":" + number?.Trim();

        var dll = Path.Combine(AppContext.BaseDirectory, "Duskride.Desktop.dll");
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            // A bound on the frames, so the game ends by itself should the test run be killed before it quits it.
            ArgumentList = { dll, "--content", Duskride.Runtime.RepositoryRoot.Content(), "--scene", scene, "--size", "1280x720", "--windowed", "--frames", "36000" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var v in new[] { "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME" })
            start.Environment[v] = Path.Combine(work, v.ToLowerInvariant());
        start.Environment["HOME"] = work;
        start.Environment["DISPLAY"] = _display;
        _game = Process.Start(start)!;
        _game.OutputDataReceived += (_, e) => Append(e.Data);
        _game.ErrorDataReceived += (_, e) => Append(e.Data);
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        WaitFor("First frame drawn");
        Window = Xdo("search", "--sync", "--name", "Duskride").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
    }

    public string Work { get; }

    /// <summary>The game window's X id.</summary>
    public string Window { get; }

    public string SettingsFile => Path.Combine(Work, "xdg_config_home", "duskride", "settings.json");

    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    public bool Exited => _game.HasExited;

    public int ExitCode => _game.ExitCode;

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    public int Count(string text)
    {
        var all = Output;
        var n = 0;
        for (var at = all.IndexOf(text, StringComparison.Ordinal); at >= 0; at = all.IndexOf(text, at + text.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    /// <summary>Waits until the game has written <paramref name="text"/> at least <paramref name="times"/> times.</summary>
    public void WaitFor(string text, int times = 1)
    {
        if (!Poll(() => Count(text) >= times, Patience))
            Assert.Fail($"Waited for '{text}' ×{times}; the game wrote:\n{Output}");
    }

    /// <summary>Waits until <paramref name="file"/> holds <paramref name="text"/> (or the patience runs out: the caller's assertions then tell).</summary>
    public void WaitForFile(string file, string text) => Poll(() => Holds(file, text), Patience);

    private static bool Holds(string file, string text)
    {
        try
        {
            return File.Exists(file) && File.ReadAllText(file).Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false; // being replaced this moment: read it again
        }
    }

    /// <summary>Polls until <paramref name="done"/>; false when the time runs out or the game has gone.</summary>
    private bool Poll(Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit || _game.HasExited)
                return false;
            Thread.Sleep(50);
        }
        return true;
    }

    public void WaitForExit()
    {
        if (!_game.WaitForExit(Patience))
            Assert.Fail("The game did not quit. Output:\n" + Output);
    }

    public string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        using var xdo = Process.Start(start)!;
        var text = xdo.StandardOutput.ReadToEnd();
        xdo.WaitForExit();
        return text;
    }

    /// <summary>A quick click, as xdotool makes it: press and release with nothing in between.</summary>
    public void Click(int x, int y)
    {
        Xdo("mousemove", "--sync", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Xdo("click", "1");
        Settle();
    }

    /// <summary>
    /// Clicks until the game has written <paramref name="text"/> <paramref name="times"/> times, clicking again only
    /// after a long silence: on a loaded machine a quick click now and then never reaches the control under it.
    /// </summary>
    public void ClickUntil(int x, int y, string text, int times = 1)
    {
        var clock = Stopwatch.StartNew();
        while (Count(text) < times)
        {
            if (clock.Elapsed > Patience || _game.HasExited)
                Assert.Fail($"Clicked at {x},{y} waiting for '{text}'; the game wrote:\n{Output}");
            Click(x, y);
            Poll(() => Count(text) >= times, TimeSpan.FromSeconds(8));
        }
    }

    public void Keys(params string[] keys)
    {
        Xdo(["key", .. keys]);
        Settle();
    }

    /// <summary>Gives the focus to the display's root window, as clicking another program's window would.</summary>
    public void FocusElsewhere() => Xdo("windowfocus", "--sync", Xdo("search", "--maxdepth", "0", "--name", "").Trim() is { Length: > 0 } root ? root : "0x1");

    public void FocusGame() => Xdo("windowfocus", "--sync", Window);

    /// <summary>Time for a few frames to pass, even on a loaded machine.</summary>
    public static void Settle(double seconds = 0.6) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>Ends the run as a session's SIGTERM does: the game saves its settings and quits.</summary>
    public void Quit()
    {
        if (_game.HasExited)
            return;
        Process.Start("kill", ["-TERM", _game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        WaitForExit();
    }

    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(dir => Path.Combine(dir, tool)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        foreach (var p in new[] { _game, _xvfb })
        {
            if (p is null)
                continue;
            try
            {
                if (!p.HasExited)
                    p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
                // Never started or already gone.
            }
            p.Dispose();
        }
    }
}
