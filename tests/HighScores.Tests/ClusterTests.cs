/*
 * Starts three server processes on one PostgreSQL database and checks that they act as one list.
 * Entries posted in turn to each must show up on all three, and an entry hidden through one must
 * vanish from all. Then one server is killed under load, and the ids it acknowledged are compared
 * with the store and the lists of the two survivors. The servers catch up with some delay, so
 * TimeUntilAsync polls for each shared state and returns how long it took.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Duskride.HighScores.Tests;

/// <summary>Three server processes on one PostgreSQL database, as a deployment behind a load balancer runs them.</summary>
public sealed class ClusterTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Reaches the servers through the environment and comes back as the bearer token of the hide
    /// request. It must have at least 16 characters, or a server refuses to start.
    /// </summary>
    private const string Token = "cluster-test-admin-token-42";

    [SkippableFact]
    public async Task Three_servers_share_entries_moderation_and_nothing_acknowledged_is_lost_when_one_is_killed()
    {
        await using var backend = await PostgresBackend.CreateAsync();
        // The double underscore separates configuration levels in environment variables, so this
        // sets AdminToken in the HighScores section.
        var environment = new Dictionary<string, string> { ["DUSKRIDE_HighScores__AdminToken"] = Token };
        // Port 0 gives each process a free port of its own. The limits of 0 let thousands of
        // requests from this one address through.
        string[] arguments = ["--urls", "http://127.0.0.1:0", "--postgres", backend.ConnectionString, "--submit-limit", "0", "--read-limit", "0"];
        // Started together on an empty database, as a deployment brings them up.
        var starting = Enumerable.Range(0, 3).Select(_ => ServerProcess.StartAsync(environment, arguments)).ToArray();
        // ToArray has already launched the three processes, so these awaits only collect them and
        // the startups overlap.
        await using var a = await starting[0];
        await using var b = await starting[1];
        await using var c = await starting[2];
        ServerProcess[] servers = [a, b, c];
        var apis = servers.Select(s => new ApiClient(s.BaseAddress)).ToArray();

        // Posted to each: every server lists all of them. How fast is a figure for the README, not a
        // test verdict: a loaded machine must not fail this; the poll gives up after ten seconds.
        var posted = new List<long>();
        // i % 3 hands ten entries to each server. The last one, R29 with 1029 points, is the one
        // hidden below.
        for (var i = 0; i < 30; i++)
        {
            var entry = await apis[i % 3].PostJsonAsync(new { name = "R" + i, score = 1000 + i, board = "sun" });
            posted.Add(entry.GetProperty("id").GetInt64());
        }

        var shared = await TimeUntilAsync(apis, async api => (await IdsAsync(api, "sun")).IsSupersetOf(posted));

        // Hidden through one server: gone from all three.
        var rude = posted[^1];
        using (var hide = await apis[0].AdminAsync(HttpMethod.Post, $"admin/v1/entries/{rude}/hide", "Bearer " + Token))
            Assert.Equal(HttpStatusCode.OK, hide.StatusCode);
        // Both the JSON list and the HTML page must drop the entry, which is why its name R29 is
        // looked for as well as its id.
        var hidden = await TimeUntilAsync(apis, async api => !(await IdsAsync(api, "sun")).Contains(rude)
            && !(await api.PageAsync()).Contains("R29", StringComparison.Ordinal));

        // One server killed under load: everything it answered 201 is in the store and on the others' lists.
        var answered = new ConcurrentBag<long>();
        using (var http = new HttpClient { BaseAddress = c.BaseAddress, Timeout = TimeSpan.FromSeconds(10) })
        {
            // Eight workers with up to 2,000 posts each make at most 16,000, far more than the 500
            // awaited, so the load should still be running at the kill.
            var workers = Enumerable.Range(0, 8).Select(worker => Task.Run(async () =>
            {
                for (var i = 0; i < 2_000; i++)
                {
                    try
                    {
                        using var content = new StringContent(ApiClient.Body($"k{worker}-{i}", i), Encoding.UTF8, "application/json");
                        using var response = await http.PostAsync("api/v1/scores", content);
                        // An id counts as acknowledged once the 201 and its whole body have
                        // arrived. A post cut off by the kill is left out, whether or not it was
                        // stored.
                        if (response.StatusCode == HttpStatusCode.Created)
                            answered.Add(JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetInt64());
                    }
                    catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
                    {
                        // The first broken connection ends the worker; this is how the kill stops
                        // the load and lets WhenAll finish.
                        return;
                    }
                }
            })).ToArray();
            var patience = Stopwatch.StartNew();
            // Gives up after 30 s so a slow server cannot hang the test; the shortfall is reported
            // by the assertion after the kill.
            while (answered.Count < 500 && patience.Elapsed < TimeSpan.FromSeconds(30))
                await Task.Delay(5);
            await c.KillAsync();
            await Task.WhenAll(workers);
        }

        output.WriteLine($"entries on every list after {shared.TotalMilliseconds:0} ms, hidden from every list after {hidden.TotalMilliseconds:0} ms, {answered.Count} answered before the kill");
        Assert.True(answered.Count >= 500, $"only {answered.Count} submissions were answered before the kill");
        // Read from the database and not through a server, so a stale list cannot hide a loss.
        // Stored entries that were never acknowledged are allowed.
        var stored = (await backend.OpenStoreTopAsync()).Select(e => e.Id).ToHashSet();
        var lost = answered.Where(id => !stored.Contains(id)).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {answered.Count} answered submissions are missing after the kill");

        var best = (await backend.OpenStoreTopAsync()).Take(100).Select(e => e.Id).ToList();
        var survivors = apis[..2];
        // The survivors, a and b, must list the same 100 ids as the store in the same order,
        // including those written through the killed server.
        await TimeUntilAsync(survivors, async api => (await api.ListAsync("?limit=100")).Select(e => e.GetProperty("id").GetInt64()).SequenceEqual(best));
        foreach (var api in apis)
            api.Dispose();
    }

    private static async Task<HashSet<long>> IdsAsync(ApiClient api, string board) =>
        (await api.ListAsync($"?limit=100&board={board}")).Select(e => e.GetProperty("id").GetInt64()).ToHashSet();

    /// <summary>Polls every server until the condition holds on all of them; fails after ten seconds.</summary>
    private static async Task<TimeSpan> TimeUntilAsync(IEnumerable<ApiClient> apis, Func<ApiClient, Task<bool>> holds)
    {
        // The limit is checked between rounds, so a slow request is not cut short by it. The
        // returned time is that of the last server to catch up, rounded up by the 20 ms pause and
        // the requests themselves.
        var clock = Stopwatch.StartNew();
        var pending = apis.ToList();
        while (pending.Count > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), string.Create(CultureInfo.InvariantCulture, $"{pending.Count} server(s) never caught up"));
            var caughtUp = new List<ApiClient>();
            foreach (var api in pending)
            {
                if (await holds(api))
                    caughtUp.Add(api);
            }

            // A server that met the condition once is not asked again, so conditions passed here
            // should stay true once they hold.
            pending.RemoveAll(caughtUp.Contains);
            if (pending.Count > 0)
                await Task.Delay(20);
        }

        return clock.Elapsed;
    }
}
