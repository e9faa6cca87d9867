/*
 * Kills a server process while 32 workers post scores, restarts it on the same SQLite file and
 * checks that no acknowledged entry is missing or changed. Workers note an entry only after
 * reading its 201 answer, so the notes are the promise the store has to keep. The file is then
 * read directly through SqliteScoreStore, and the restarted server is asked for its list.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Duskride.HighScores.Storage;

namespace Duskride.HighScores.Tests;

public sealed class KillTests
{
    [Fact]
    public async Task Every_submission_answered_201_survives_a_sigkill_under_load()
    {
        using var folder = new TempFolder();
        var file = folder.File("scores.db");
        // Used for both starts, so the second process opens the file that the first one left
        // behind. Limits of 0 keep the load from being throttled.
        string[] arguments = ["--urls", "http://127.0.0.1:0", "--sqlite", file, "--submit-limit", "0", "--read-limit", "0"];
        var answered = new ConcurrentBag<(long Id, string Name, int Score)>();

        await using (var first = await ServerProcess.StartAsync(arguments))
        {
            using var http = new HttpClient { BaseAddress = first.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
            // Bounds the load at 60 s. Workers check it between posts, and the wait for 3,000
            // answers ends with it too.
            using var load = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            var workers = Enumerable.Range(0, 32).Select(worker => Task.Run(async () =>
            {
                for (var i = 0; i < 5_000 && !load.IsCancellationRequested; i++)
                {
                    var name = $"w{worker}-{i}";
                    try
                    {
                        using var response = await http.PostAsync("api/v1/scores", new StringContent(ApiClient.Body(name, i), System.Text.Encoding.UTF8, "application/json"));
                        // Anything but 201 promises nothing, so it is not recorded and the worker
                        // goes on with the next score.
                        if (response.StatusCode != HttpStatusCode.Created)
                            continue;
                        var entry = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
                        answered.Add((entry.GetProperty("id").GetInt64(), name, i));
                    }
                    catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
                    {
                        // The connection is gone once the process is killed, so the worker stops.
                        return;
                    }
                }
            })).ToArray();

            // Kill in the middle of the stream, with requests in flight and batches being committed.
            while (answered.Count < 3_000 && !load.IsCancellationRequested && !workers.All(w => w.IsCompleted))
                await Task.Delay(5);
            await first.KillAsync();
            await Task.WhenAll(workers);
        }

        Assert.True(answered.Count >= 3_000, $"only {answered.Count} submissions were answered before the kill");

        await using var second = await ServerProcess.StartAsync(arguments);
        await using var store = new SqliteScoreStore(file);
        await store.InitializeAsync(CancellationToken.None);
        // int.MaxValue lifts the cut-off, so low scores are found too. ToDictionary also throws if
        // an id occurs twice.
        var stored = (await store.TopAsync("", int.MaxValue, CancellationToken.None)).ToDictionary(e => e.Id);
        // Name and score are compared as well, so an id that survived with other contents counts
        // as lost.
        var lost = answered.Where(a => !stored.TryGetValue(a.Id, out var e) || e.Name != a.Name || e.Score != a.Score).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {answered.Count} answered submissions are missing after the kill, e.g. {lost.FirstOrDefault()}");

        using var check = new ApiClient(second.BaseAddress);
        // With thousands of entries stored, a request without a limit returns the default of ten.
        Assert.Equal(10, (await check.ListAsync()).Length);
    }
}
