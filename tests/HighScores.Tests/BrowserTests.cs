using System.Diagnostics;
using System.Text.RegularExpressions;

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
        await api.SubmitAsync("ANN", 120);
        await api.SubmitAsync("<img src=x onerror=alert(1)>", 300);
        await api.SubmitAsync("", 50);

        var dom = await DumpDomAsync(chromium, server.BaseAddress);

        Assert.Contains("<title>Duskride high scores</title>", dom, StringComparison.Ordinal);
        var rows = RowPattern().Matches(dom);
        Assert.Equal(["1|&lt;img src=x onerror=alert(1)&gt;|300", "2|ANN|120", "3|(no name)|50"], rows.Select(Row));
        Assert.DoesNotContain("<img", dom, StringComparison.Ordinal);
    }

    private static string Row(Match row) =>
        $"{row.Groups["rank"].Value}|{TagPattern().Replace(row.Groups["name"].Value, "")}|{row.Groups["score"].Value}";

    private static async Task<string> DumpDomAsync(string chromium, Uri page)
    {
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
        start.ArgumentList.Add("--dump-dom");
        start.ArgumentList.Add(page.AbsoluteUri);

        using var browser = Process.Start(start)!;
        var output = browser.StandardOutput.ReadToEndAsync();
        var errors = browser.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await browser.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            browser.Kill(entireProcessTree: true);
            throw new TimeoutException("Chromium did not finish: " + await errors);
        }

        var dom = await output;
        Assert.True(dom.Length > 0, "Chromium printed no DOM: " + await errors);
        return dom;
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);

    [GeneratedRegex("""<tr><td class="rank">(?<rank>\d+)</td><td class="name">(?<name>.*?)</td><td class="score">(?<score>\d+)</td>""")]
    private static partial Regex RowPattern();

    [GeneratedRegex("<[^>]+>")]
    private static partial Regex TagPattern();
}
