/*
 * Covers what is seen and set from outside a running list. The admin command runs as a process of
 * its own on the SQLite file that a server has open, and the tests poll until the server shows the
 * change. Health and metrics are fetched over HTTP, StoreHealth is fed failures directly with a
 * logger that collects lines, and the rate limit is tried with and without a trusted proxy.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Duskride.HighScores.Tests;

/// <summary>What an operator running the list relies on: the admin command, health and metrics, the proxy setting, quiet logs in an outage.</summary>
public sealed class OperatorTests
{
    [Fact]
    public async Task The_admin_command_hides_an_entry_and_the_running_server_drops_it_within_a_second()
    {
        await using var backend = new SqliteBackend();
        await using var server = await HighScoreServer.StartAsync(backend.Options());
        using var api = new ApiClient(server.BaseAddress);
        var rude = await api.SubmitAsync("RUDE", 500);
        await api.SubmitAsync("ANN", 100);
        var id = rude.GetProperty("id").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The command gets the database file and not the server's address, so the server has to
        // notice the change in the file by itself.
        var (hidden, hideErrors, _) = await RunAsync("admin", "hide", id, "--sqlite", backend.FilePath);
        Assert.True(hidden == 0, hideErrors);
        // The extra half second over the promised one leaves room for polling and a slow machine.
        await WaitForAsync(async () => !(await api.PageAsync()).Contains("RUDE", StringComparison.Ordinal), TimeSpan.FromSeconds(1.5));
        Assert.Equal(["ANN"], (await api.ListAsync()).Select(e => e.GetProperty("name").GetString()));

        var (listed, _, listing) = await RunAsync("admin", "list", "--sqlite", backend.FilePath);
        Assert.Equal(0, listed);
        // Hiding keeps the entry in the store: the admin list still shows it, marked as hidden,
        // and restore can bring it back.
        Assert.Contains("hidden  \"RUDE\"", listing, StringComparison.Ordinal);

        Assert.Equal(0, (await RunAsync("admin", "restore", id, "--sqlite", backend.FilePath)).ExitCode);
        await WaitForAsync(async () => (await api.ListAsync()).Length == 2, TimeSpan.FromSeconds(1.5));

        var (missing, missingErrors, _) = await RunAsync("admin", "hide", "424242", "--sqlite", backend.FilePath);
        // An unknown id is a failed operation and exits with 1. The unknown verb "erase" below is
        // a usage error and exits with 2, although its id exists.
        Assert.Equal(1, missing);
        Assert.Contains("No entry has the id 424242", missingErrors, StringComparison.Ordinal);
        Assert.Equal(2, (await RunAsync("admin", "erase", id, "--sqlite", backend.FilePath)).ExitCode);
    }

    [Fact]
    public async Task Health_ready_and_metrics_answer_in_their_formats()
    {
        await using var backend = new SqliteBackend();
        await using var server = await HighScoreServer.StartAsync(backend.Options());
        using var api = new ApiClient(server.BaseAddress);
        // One stored score and one list request give the commit and request metrics something to
        // report before they are read.
        await api.SubmitAsync("ANN", 100);
        await api.ListAsync();

        using var ready = await api.GetAsync("ready");
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        Assert.Equal("ready", await ready.Content.ReadAsStringAsync());

        using var metrics = await api.GetAsync("metrics");
        Assert.Equal(HttpStatusCode.OK, metrics.StatusCode);
        var text = await metrics.Content.ReadAsStringAsync();
        Assert.Contains("# TYPE duskride_highscores_stored_total counter", text, StringComparison.Ordinal);
        Assert.Contains("duskride_highscores_commit_duration_seconds_bucket", text, StringComparison.Ordinal);
        Assert.Contains("http_server_request_duration_seconds_count", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_outage_logs_one_line_when_it_starts_and_one_when_it_ends()
    {
        var lines = new List<(LogLevel Level, string Text)>();
        using var metrics = new ServerMetrics();
        var health = new StoreHealth(new ListLogger(lines), metrics);

        // 1,685 failures in a row must give a single error line; their number turns up again in
        // the recovery line.
        for (var i = 0; i < 1_685; i++)
            health.Failed(new HighScoreStorageException("PostgreSQL 127.0.0.1:5432/duskride could not store the scores: connection refused"));
        Assert.True(health.IsFailing);
        health.Recovered();
        // The second call finds no outage to end and must not log, which keeps the count below at
        // two.
        health.Recovered();

        Assert.Equal(2, lines.Count);
        Assert.Equal(LogLevel.Error, lines[0].Level);
        Assert.Contains("connection refused", lines[0].Text, StringComparison.Ordinal);
        Assert.Contains("after 1685 failed operations", lines[1].Text, StringComparison.Ordinal);
        Assert.False(health.IsFailing);
    }

    [Theory]
    [InlineData(true, HttpStatusCode.Created)]
    [InlineData(false, HttpStatusCode.TooManyRequests)]
    public async Task Behind_a_trusted_proxy_the_rate_limit_counts_each_player(bool trustProxy, HttpStatusCode otherPlayer)
    {
        await using var backend = new SqliteBackend();
        var options = backend.Options();
        options.SubmissionsPerWindow = 2;
        options.RateLimitWindow = TimeSpan.FromMinutes(5);
        // The requests come from loopback, so trusting that address makes the server take the
        // player's address from X-Forwarded-For.
        if (trustProxy)
            options.TrustedProxies.Add(IPAddress.Loopback);
        await using var server = await HighScoreServer.StartAsync(options);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        // Builds a new request per call, because an HttpRequestMessage cannot be sent twice.
        async Task<HttpStatusCode> PostFromAsync(string player)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/scores") { Content = new StringContent(ApiClient.Body("P", 1), Encoding.UTF8, "application/json") };
            request.Headers.Add("X-Forwarded-For", player);
            using var response = await http.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.Created, await PostFromAsync("203.0.113.7"));
        Assert.Equal(HttpStatusCode.Created, await PostFromAsync("203.0.113.7"));
        // Refused in both cases: it is the third post against a limit of 2, whether counted for
        // the player or for loopback.
        Assert.Equal(HttpStatusCode.TooManyRequests, await PostFromAsync("203.0.113.7"));
        // With the proxy trusted, this address has its own count and is at 1 of 2. Without it, the
        // four posts share loopback's count and this one is refused as well.
        Assert.Equal(otherPlayer, await PostFromAsync("198.51.100.20"));
    }

    private static Task<(int ExitCode, string Errors, string Output)> RunAsync(params string[] arguments) =>
        ServerProcess.RunWithOutputAsync(arguments);

    private static async Task WaitForAsync(Func<Task<bool>> condition, TimeSpan within)
    {
        // The condition is tried before the deadline is checked, so it runs at least once, and a
        // success that comes late in the last round still passes.
        var deadline = DateTime.UtcNow + within;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"not within {within.TotalSeconds} s");
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Writes into the list owned by the test, so lines can be inspected in the order they were
    /// logged.
    /// </summary>
    private sealed class ListLogger(List<(LogLevel Level, string Text)> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Accepts each level, so a line logged at any level would show up in the count.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Formats at once, so the test compares the finished text and not the template.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Add((logLevel, formatter(state, exception)));
    }
}
