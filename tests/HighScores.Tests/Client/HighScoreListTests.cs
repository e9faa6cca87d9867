/*
 * Drives the HighScoreList component in a headless engine, with an uploader that talks to a real
 * server or to a dead port. AddList wires uploader, texts and list into the host; the tests then
 * step frames until a text changes, since answers arrive in the background and show up as the
 * engine runs. The texts are what the player would read, so they are compared word for word.
 */
using System.Diagnostics.CodeAnalysis;
using Duskride.Platform.HighScores;
using Duskride.Runtime;

namespace Duskride.HighScores.Tests.Client;

/// <summary>The end scenes' list component against the real server, stepped frame by frame.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit releases what it holds through IAsyncLifetime.DisposeAsync.")]
public sealed class HighScoreListTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Null until the server has started, which is why DisposeAsync checks it.
    /// </summary>
    private HighScoreServer? _server;

    public async Task InitializeAsync() =>
        _server = await HighScoreServer.StartAsync(new HighScoreServerOptions { SqlitePath = _folder.File("scores.db") });

    public async Task DisposeAsync()
    {
        // The server has to let go of scores.db before the folder holding it is removed.
        if (_server is not null)
            await _server.DisposeAsync();
        _folder.Dispose();
    }

    // Generous: the whole suite runs its projects side by side, and a cold server answers slowly.
    private static readonly TimeSpan ServerWait = TimeSpan.FromSeconds(60);

    private static (HighScoreList list, Text status, Text top) AddList(HeadlessHost host, HighScoreUploader uploader)
    {
        // The uploader is registered as a service and a ticker before the list joins the scene, so
        // it is in place when the list first runs.
        host.Engine.Services.Set(uploader);
        host.Engine.AddTicker(uploader);
        var status = new Text();
        var top = new Text();
        host.Add("Status", status);
        host.Add("Top", top);
        var list = new HighScoreList { statusText = status, topText = top };
        host.Add("HighScores", list);
        return (list, status, top);
    }

    [Fact]
    public void An_upload_tells_the_player_it_arrived_and_the_top_list_shows_it()
    {
        using var host = new HeadlessHost();
        using var uploader = new HighScoreUploader(Task.FromResult<HighScoreClient?>(new HighScoreClient(_server!.BaseAddress, TimeSpan.FromSeconds(30))), host.Engine.Log);
        var (list, status, top) = AddList(host, uploader);
        // The empty list must be on screen before the upload; the later wait for ANN then proves
        // that the list was refreshed.
        host.StepUntil(() => top.text.Length > 0, "the list", ServerWait);
        Assert.Equal("No scores yet. Be the first!", top.text);

        list.Upload("ANN", 120);
        // Checked without stepping a frame: Upload itself has to set this text before it returns.
        Assert.Equal("Sending your score…", status.text);
        host.StepUntil(() => top.text.Contains("ANN", StringComparison.Ordinal), "the list with the entry", ServerWait);
        Assert.Equal("Your score is on the list.", status.text);
        Assert.Equal("1.  ANN  120", top.text);
    }

    [Fact]
    public void An_upload_that_cannot_reach_the_list_says_so_and_is_kept_for_a_retry()
    {
        using var host = new HeadlessHost();
        // A port nothing listens on: the list is down.
        using var uploader = new HighScoreUploader(Task.FromResult<HighScoreClient?>(new HighScoreClient(new Uri("http://127.0.0.1:9/"), TimeSpan.FromSeconds(2))), host.Engine.Log);
        var (list, status, _) = AddList(host, uploader);
        host.Step();
        list.Upload("BOB", 7);
        // The client gives up after 2 s, well inside the 60 s of ServerWait, so even a connection
        // that hangs ends in the message and not in a failed wait.
        host.StepUntil(() => status.text.StartsWith("Could not reach", StringComparison.Ordinal), "the failure", ServerWait);
        Assert.EndsWith("It is kept and sent again later.", status.text);
        // The failed score still counts as waiting, which backs up the promise in the status text.
        Assert.Equal(1, uploader.Waiting);
    }
}
