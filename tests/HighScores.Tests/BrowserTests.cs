/*
 * Runs the high-score page in a real browser, against a server started for each test on its own
 * SQLite backend. Entries go in through ApiClient; headless Chromium then prints the DOM, which is
 * matched row by row, or takes screenshots, which are compared pixel row by pixel row. Both ways
 * share RunChromiumAsync, which starts a browser with a throwaway profile and waits for it to end.
 * Without Chromium on PATH the tests are skipped, not failed.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Duskride.Desktop.Tests;

namespace Duskride.HighScores.Tests;

/// <summary>The page as a person sees it: Debian's headless Chromium loads it and hands back the DOM.</summary>
public sealed partial class BrowserTests
{
    [SkippableFact]
    public async Task Chromium_shows_the_list_with_hostile_names_as_plain_text()
    {
        var chromium = FindOnPath("chromium") ?? FindOnPath("chromium-browser");
        Skip.If(chromium is null, "Chromium is not on PATH; `apt-get install -y chromium` to run the browser test.");

        await using var backend = new SqliteBackend();
        await using var server = await HighScoreServer.StartAsync(backend.Options());
        using var api = new ApiClient(server.BaseAddress);
        // The scores go in out of order, 120, 300 and 50, so the ranks below also show that the
        // page sorts them.
        await api.SubmitAsync("ANN", 120);
        await api.SubmitAsync("<img src=x onerror=alert(1)>", 300);
        await api.SubmitAsync("", 50);

        var dom = await DumpDomAsync(chromium, server.BaseAddress);

        Assert.Contains("<title>Duskride high scores</title>", dom, StringComparison.Ordinal);
        var rows = RowPattern().Matches(dom);
        Assert.Equal(["1|&lt;img src=x onerror=alert(1)&gt;|300", "2|ANN|120", "3|(no name)|50"], rows.Select(Row));
        // Chromium writes text back with its angle brackets escaped, so a literal tag here would
        // mean that the name had become an element.
        Assert.DoesNotContain("<img", dom, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_name_stacked_with_accents_stays_inside_its_own_row()
    {
        var chromium = FindOnPath("chromium") ?? FindOnPath("chromium-browser");
        Skip.If(chromium is null, "Chromium is not on PATH; `apt-get install -y chromium` to run the browser test.");

        await using var backend = new SqliteBackend();
        var options = backend.Options();
        // With the clock fixed, no time taken from it can differ between the boards, and the
        // pictures differ only through the fourth row.
        options.TimeProvider = new FixedClock(new DateTimeOffset(2026, 12, 24, 20, 0, 0, TimeSpan.Zero));
        // The test makes eleven posts in quick succession and needs 201 for each, so the
        // submission limit must not step in.
        options.SubmissionsPerWindow = 0;
        await using var server = await HighScoreServer.StartAsync(options);
        using var api = new ApiClient(server.BaseAddress);

        // Three boards with the same three rows on top; the fourth row is a tower of accents, a plain letter, or absent.
        var tower = "a" + string.Concat(Enumerable.Repeat("\u0301", 31));
        foreach (var (board, last) in new[] { ("tower", tower), ("plain", "a"), ("none", null) })
        {
            // All three boards also share one title, so their pages match down to the fourth row.
            foreach (var (name, score) in new[] { ("ANN", 400), ("BOB", 300), ("CID", 200) })
                await api.PostJsonAsync(new { name, score, board, boardTitle = "Board" });
            if (last is not null)
                await api.PostJsonAsync(new { name = last, score = 100, board, boardTitle = "Board" });
        }

        var shots = new Dictionary<string, PngImage>();
        foreach (var board in new[] { "tower", "plain", "none" })
            shots[board] = PngImage.Read(await ScreenshotAsync(chromium, new Uri(server.BaseAddress, "?board=" + board)));

        // Where the fourth row begins, the pictures part from the one without it; accents above that line would part them earlier.
        var plainRow = FirstDifferentRow(shots["plain"], shots["none"]);
        var towerRow = FirstDifferentRow(shots["tower"], shots["none"]);
        // This guards the measurement itself: equal pictures give the full height and different
        // widths give 0, and either would make the next check meaningless.
        Assert.True(plainRow > 100 && plainRow < shots["none"].Height, $"the fourth row was not found (first difference at {plainRow})");
        // One pixel of tolerance is allowed. If the plain row began at 300, a first difference at
        // 299 would pass and one at 290 would fail as 10 pixels too high.
        Assert.True(towerRow >= plainRow - 1, $"the accents reach {plainRow - towerRow} pixels above their row");
    }

    /// <summary>The first pixel row where the two pictures differ, or the height when they do not.</summary>
    private static int FirstDifferentRow(PngImage a, PngImage b)
    {
        var rows = Math.Min(a.Height, b.Height);
        // Rows of different widths cannot be compared byte for byte, so the pictures count as
        // different from the top.
        if (a.Width != b.Width)
            return 0;
        // A pixel takes four bytes, so row y starts at y times the width times 4.
        var stride = a.Width * 4;
        for (var y = 0; y < rows; y++)
        {
            if (!a.Rgba.AsSpan(y * stride, stride).SequenceEqual(b.Rgba.AsSpan(y * stride, stride)))
                return y;
        }

        return rows;
    }

    /// <summary>
    /// Gives rank|name|score. Tags inside the name cell are dropped, while escaped ones stay
    /// because they contain no real angle brackets.
    /// </summary>
    private static string Row(Match row) =>
        $"{row.Groups["rank"].Value}|{TagPattern().Replace(row.Groups["name"].Value, "")}|{row.Groups["score"].Value}";

    private static async Task<string> DumpDomAsync(string chromium, Uri page)
    {
        var (dom, errors) = await RunChromiumAsync(chromium, ["--dump-dom", page.AbsoluteUri]);
        Assert.True(dom.Length > 0, "Chromium printed no DOM: " + errors);
        return dom;
    }

    private static async Task<byte[]> ScreenshotAsync(string chromium, Uri page)
    {
        using var folder = new TempFolder();
        var file = folder.File("page.png");
        // A fixed window size and hidden scrollbars keep the layout the same from one picture to
        // the next.
        var (_, errors) = await RunChromiumAsync(chromium, ["--window-size=800,900", "--hide-scrollbars", "--screenshot=" + file, page.AbsoluteUri]);
        Assert.True(File.Exists(file), "Chromium made no screenshot: " + errors);
        // Awaiting here, instead of returning the task, keeps the temporary folder alive until the
        // file has been read.
        return await File.ReadAllBytesAsync(file);
    }

    private static async Task<(string Output, string Errors)> RunChromiumAsync(string chromium, string[] arguments)
    {
        // A profile of its own keeps runs from sharing state. It is declared before the process,
        // so it is disposed after it.
        using var profile = new TempFolder();
        var start = new ProcessStartInfo(chromium)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] flags =
        [
            "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile.Path,
        ];
        foreach (var flag in flags)
            start.ArgumentList.Add(flag);

        // Chromium's sandbox cannot start as root; anywhere else it stays on.
        if (Environment.UserName == "root")
            start.ArgumentList.Add("--no-sandbox");
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);

        using var browser = Process.Start(start)!;
        // Both streams are read while the browser runs. If one were left until the exit, a full
        // pipe could block Chromium, and the wait would end only at the 90-second limit.
        var output = browser.StandardOutput.ReadToEndAsync();
        var errors = browser.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await browser.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            // Chromium starts child processes, so the whole tree is ended; that also closes the
            // error pipe, which lets the read below finish.
            browser.Kill(entireProcessTree: true);
            throw new TimeoutException("Chromium did not finish: " + await errors);
        }

        // The exit code is not examined; the callers judge by the DOM text or the screenshot file
        // and quote the errors when it is missing.
        return (await output, await errors);
    }

    /// <summary>
    /// Takes the first match in PATH order, or null when no folder has the program, which lets the
    /// callers try a second name and then skip.
    /// </summary>
    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);

    /// <summary>
    /// Only the current time stands still; timers and timestamps keep the behaviour of the base
    /// class.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The name is matched lazily, so it stops at the first score cell and cannot run on into the
    /// next row. The pattern depends on the page's exact markup, class names and cell order
    /// included.
    /// </summary>
    [GeneratedRegex("""<tr><td class="rank">(?<rank>\d+)</td><td class="name">(?<name>.*?)</td><td class="score">(?<score>\d+)</td>""")]
    private static partial Regex RowPattern();

    [GeneratedRegex("<[^>]+>")]
    private static partial Regex TagPattern();
}
