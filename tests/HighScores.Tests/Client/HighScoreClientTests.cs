/*
 * Runs HighScoreClient over real HTTP against a server that InitializeAsync starts on an SQLite
 * backend. xunit builds a new instance of the class for each test, so entries and the submission
 * allowance set in Configure start fresh. Two tests look at what the server stored and listed, one
 * at refusals, and two at a server that has stopped or stays silent. Failed uploads come back as a
 * result with Success, Retryable and a message, while a failed TopAsync throws
 * HighScoreListUnavailableException with the same kind of message.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using Duskride.Platform.HighScores;

namespace Duskride.HighScores.Tests.Client;

/// <summary>The game's client against the real server, and against a server that is gone or silent.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit releases what it holds through IAsyncLifetime.DisposeAsync.")]
public sealed class HighScoreClientTests : IAsyncLifetime
{
    private readonly SqliteBackend _backend = new();
    /// <summary>
    /// Filled by InitializeAsync, which xunit awaits before the test body runs.
    /// </summary>
    private HighScoreServer _server = null!;

    // A cold server on a machine running the whole suite can take longer than the game's own time-out.
    private static readonly TimeSpan Patient = TimeSpan.FromSeconds(30);

    public async Task InitializeAsync() =>
        _server = await HighScoreServer.StartAsync(Configure(_backend.Options()));

    public async Task DisposeAsync()
    {
        // The server goes first because it still uses the backend's storage until it has shut
        // down.
        await _server.DisposeAsync();
        await _backend.DisposeAsync();
    }

    [Fact]
    public async Task An_upload_arrives_and_the_list_comes_back_best_first()
    {
        using var client = new HighScoreClient(_server.BaseAddress, Patient);

        var sent = await client.UploadAsync("ANN", 120);
        // An empty name is accepted and stored as it is; its 300 points then put it ahead of ANN
        // in the list.
        var empty = await client.UploadAsync("", 300);

        Assert.True(sent.Success);
        Assert.Equal("Score sent", sent.Message);
        Assert.Equal(("ANN", 120), (sent.Entry!.Name, sent.Entry.Score));
        Assert.True(empty.Success);
        var top = await client.TopAsync(10);
        Assert.Equal([("", 300), ("ANN", 120)], top.Select(e => (e.Name, e.Score)));
        // The entry handed back by the upload must equal the one listed later, at index 1 because
        // 120 ranks below 300.
        Assert.Equal(sent.Entry, top[1]);
    }

    [Fact]
    public async Task A_board_keeps_its_own_list_and_the_main_list_stays_as_it_was()
    {
        using var client = new HighScoreClient(_server.BaseAddress, Patient);

        var moon = await client.UploadAsync(new ScoreUpload("ANN", 120, "moon", "Moon ride"));
        Assert.True((await client.UploadAsync("BOB", 50)).Success);

        Assert.True(moon.Success);
        Assert.Equal("moon", moon.Entry!.Board);
        Assert.Equal([("ANN", "moon")], (await client.TopAsync(10, "moon")).Select(e => (e.Name, e.Board)));
        // An upload without a board is listed with a null Board. The cast gives the bare null a
        // type, so the tuple array compiles.
        Assert.Equal([("BOB", (string?)null)], (await client.TopAsync(10)).Select(e => (e.Name, e.Board)));
    }

    [Fact]
    public async Task A_refused_entry_says_why_and_is_not_worth_retrying_but_a_busy_list_is()
    {
        using var client = new HighScoreClient(_server.BaseAddress, Patient);

        // Forty characters exceed the limit of 32. The refused request still uses up one of the
        // three submissions, so two accepted ones reach the limit.
        var refused = await client.UploadAsync(new string('x', 40), 1);
        Assert.False(refused.Success);
        Assert.False(refused.Retryable);
        Assert.StartsWith("The high-score list refused the score: ", refused.Message, StringComparison.Ordinal);
        Assert.Contains("at most 32", refused.Message, StringComparison.Ordinal);

        // The server allows three submissions per window here; the fourth is turned away for now.
        for (var i = 0; i < 2; i++)
            Assert.True((await client.UploadAsync("BOB", i)).Success);
        var busy = await client.UploadAsync("BOB", 9);
        Assert.False(busy.Success);
        Assert.True(busy.Retryable);
        Assert.Contains("Too many requests", busy.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_list_that_is_not_running_is_reported_to_the_player()
    {
        // Read while the server is still up; the stop then leaves an address that nothing answers
        // on. DisposeAsync runs on the same server afterwards, so disposing a stopped server has
        // to work.
        var address = _server.BaseAddress;
        await _server.StopAsync();
        using var client = new HighScoreClient(address);

        var result = await client.UploadAsync("ANN", 120);

        Assert.False(result.Success);
        Assert.True(result.Retryable);
        Assert.StartsWith("Could not reach the high-score list: ", result.Message, StringComparison.Ordinal);
        Assert.Contains("refused", result.Message, StringComparison.OrdinalIgnoreCase);
        var e = await Assert.ThrowsAsync<HighScoreListUnavailableException>(() => client.TopAsync(10));
        Assert.StartsWith("Could not reach the high-score list: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_list_that_never_answers_runs_into_the_time_out()
    {
        // Accepts connections and then says nothing, like a hung server.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<Socket>();
        // The loop has no exit of its own: Stop at the end of the test makes the pending accept
        // throw. Holding the sockets in the list keeps the connections open, so the client sees
        // silence and not a closed connection.
        var accepting = Task.Run(async () =>
        {
            while (true)
                accepted.Add(await silent.AcceptSocketAsync());
        });
        // Port 0 let the system pick a free port, so the real one can be read from LocalEndpoint
        // only after Start. The 300 ms given here appear in the messages below as "0.3 s".
        using var client = new HighScoreClient(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}"), TimeSpan.FromMilliseconds(300));

        var result = await client.UploadAsync("ANN", 120);

        Assert.False(result.Success);
        Assert.True(result.Retryable);
        Assert.Equal("Could not reach the high-score list: no answer within 0.3 s", result.Message);
        var e = await Assert.ThrowsAsync<HighScoreListUnavailableException>(() => client.TopAsync(10));
        Assert.Equal("Could not reach the high-score list: no answer within 0.3 s", e.Message);

        // The caller's own cancellation is not a time-out and is not turned into a message.
        using var cancelled = new CancellationTokenSource();
        // Cancelled before the upload begins, so the 300 ms cannot run out first. ThrowsAny also
        // accepts subclasses such as TaskCanceledException.
        await cancelled.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => client.UploadAsync("ANN", 120, cancelled.Token));
        silent.Stop();
        accepted.ForEach(socket => socket.Dispose());
    }

    /// <summary>
    /// Changes the options it is given and returns the same object. The five-minute window is far
    /// longer than a test should take, so the allowance of three does not renew halfway through
    /// one.
    /// </summary>
    private static HighScoreServerOptions Configure(HighScoreServerOptions options)
    {
        options.SubmissionsPerWindow = 3;
        options.RateLimitWindow = TimeSpan.FromMinutes(5);
        return options;
    }
}
