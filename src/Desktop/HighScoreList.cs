using Duskride.HighScores;
using Duskride.Platform.HighScores;
using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// Where the game's high-score list lives: a standalone server when the build setting names one, otherwise the
/// game serves its own list in-process on 127.0.0.1 with a SQLite file in the data folder, so one command runs it all.
/// </summary>
internal static class HighScoreList
{
    public static Task<HighScoreClient?> Connect(string url, string dataFolder, Log log)
    {
        if (url.Length > 0)
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
                return Task.FromResult<HighScoreClient?>(new HighScoreClient(uri));
            log.Diagnostic($"The high-score address '{url}' is not an http(s) address; scores cannot be sent.");
            return Task.FromResult<HighScoreClient?>(null);
        }
        return Task.Run(async () =>
        {
            try
            {
                var server = await HighScoreServer.StartAsync(new HighScoreServerOptions
                {
                    Urls = "http://127.0.0.1:0",
                    SqlitePath = Path.Combine(dataFolder, "highscores.sqlite"),
                }).ConfigureAwait(false);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => server.StopAsync().Wait(TimeSpan.FromSeconds(3));
                log.Diagnostic($"High-score list served at {server.BaseAddress} ({server.StorageDescription})");
                return new HighScoreClient(server.BaseAddress);
            }
            catch (Exception e) when (e is HighScoreStorageException or IOException or ArgumentException or InvalidOperationException)
            {
                log.Diagnostic($"The high-score list could not start: {e.Message}");
                return (HighScoreClient?)null;
            }
        });
    }
}
