using Duskride.HighScores;
using Duskride.Platform.HighScores;
using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// Where the game's high-score list lives: a standalone server when the build setting names one, otherwise the
/// game serves its own list in-process on 127.0.0.1 with a SQLite file in the data folder, so one command runs it all.
/// Disposing stops the in-process server, so its database is closed before the host's log.
/// </summary>
internal sealed class HighScoreConnection : IDisposable
{
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(3);

    // Null when the list is a standalone server (or the address is unusable): nothing of ours to stop.
    private readonly Task<HighScoreServer?>? _server;

    private HighScoreConnection(Task<HighScoreClient?> client, Task<HighScoreServer?>? server)
    {
        Client = client;
        _server = server;
    }

    /// <summary>Ready when the list can be reached; null when it cannot (the reason is logged).</summary>
    public Task<HighScoreClient?> Client { get; }

    /// <param name="startAfter">The in-process server starts when this completes (the first frame is drawn); cancelled, it never starts.</param>
    public static HighScoreConnection Connect(string url, string dataFolder, Log log, Task startAfter)
    {
        if (url.Length > 0)
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
                return new HighScoreConnection(Task.FromResult<HighScoreClient?>(new HighScoreClient(uri)), null);
            log.Diagnostic($"The high-score address '{url}' is not an http(s) address; scores cannot be sent.");
            return new HighScoreConnection(Task.FromResult<HighScoreClient?>(null), null);
        }
        var server = Task.Run(async () =>
        {
            try
            {
                await startAfter.ConfigureAwait(false);
                var started = await HighScoreServer.StartAsync(new HighScoreServerOptions
                {
                    Urls = "http://127.0.0.1:0",
                    SqlitePath = Path.Combine(dataFolder, "highscores.sqlite"),
                }).ConfigureAwait(false);
                log.Diagnostic($"High-score list served at {started.BaseAddress} ({started.StorageDescription})");
                return started;
            }
            catch (OperationCanceledException)
            {
                // The game closed before its first frame.
                return null;
            }
            catch (Exception e) when (e is HighScoreStorageException or IOException or ArgumentException or InvalidOperationException)
            {
                log.Diagnostic($"The high-score list could not start: {e.Message}");
                return (HighScoreServer?)null;
            }
        });
        var client = server.ContinueWith(t => t.Result is { } s ? new HighScoreClient(s.BaseAddress) : null, TaskScheduler.Default);
        return new HighScoreConnection(client, server);
    }

    public void Dispose()
    {
        // A server still starting is waited for briefly, so it cannot come up after the game has gone.
        if (_server is null || !_server.Wait(StopWait) || _server.Result is not { } server)
            return;
        server.StopAsync().Wait(StopWait);
    }
}
