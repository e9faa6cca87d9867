using System.Diagnostics;
using System.Globalization;
using Duskride.Platform.GameServices;

namespace Duskride.Desktop.Tests;

/// <summary>The preferences file and the games-services store survive the game being killed at any moment of a write.</summary>
public sealed class KillDuringWriteTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("duskride-kill-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public async Task A_kill_mid_write_leaves_the_last_saved_preferences_and_bests_whole()
    {
        var random = new Random(15);
        for (var round = 0; round < 6; round++)
        {
            var acknowledged = await RunAndKillAfterAsync(random.Next(5, 120));

            var reports = new List<string>();
            var prefs = new PreferencesStore(Path.Combine(_dir.FullName, "settings.json"), reports.Add).Load();
            Assert.True(reports.Count == 0, $"round {round}: {string.Join("; ", reports)}");
            var saved = long.Parse(prefs.LastName["rider-".Length..], CultureInfo.InvariantCulture);
            // The writer runs on between the last line read and the kill, so it may be a little ahead.
            Assert.True(saved >= acknowledged, $"round {round}: {saved} saved, {acknowledged} acknowledged");
            Assert.Equal(new string('r', (int)(saved % 500)), prefs.RiderTag);

            using var games = new GamesStore(Path.Combine(_dir.FullName, "games-services.sqlite"));
            // Preferences are written first, so the best is the same number or the one before.
            Assert.InRange(games.Best("sun", "rider") ?? -1, saved - 1, saved);
        }
    }

    /// <summary>Starts the writer, lets it acknowledge some writes past where it began, kills it (SIGKILL), and returns the last number it acknowledged.</summary>
    private async Task<long> RunAndKillAfterAsync(int writes)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { typeof(WriterProcess).Assembly.Location, WriterProcess.Verb, _dir.FullName })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        long? first = null;
        long last = -1;
        while (await process.StandardOutput.ReadLineAsync(patience.Token) is { } line)
        {
            last = long.Parse(line, CultureInfo.InvariantCulture);
            first ??= last;
            if (last - first >= writes)
                break;
        }

        process.Kill();
        await process.WaitForExitAsync(CancellationToken.None);
        Assert.True(first is not null, "the writer printed nothing: " + await errors);
        return last;
    }
}
