using System.Diagnostics;
using System.Net;

namespace Duskride.HighScores.Bench;

/// <summary>
/// Keeps a fixed number of HTTP/1.1 connections busy for a fixed time, each sending its next
/// request as soon as the previous answer is read, and times every request.
/// </summary>
internal sealed class LoadGenerator(Uri baseAddress, int connections) : IDisposable
{
    private readonly HttpClient _http = new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        UseCookies = false,
    })
    {
        BaseAddress = baseAddress,
        Timeout = TimeSpan.FromSeconds(30),
    };

    // Kept across runs: fresh large buffers each run would land on the large-object heap and
    // trigger full collections in the middle of the next measurement.
    private readonly List<long>[] _samples = [.. Enumerable.Range(0, connections).Select(_ => new List<long>(1 << 16))];

    /// <summary>Runs <paramref name="request"/> (given the connection's number and its running count) until time is up.</summary>
    public async Task<LoadResult> RunAsync(Func<int, int, HttpRequestMessage> request, HttpStatusCode expected, TimeSpan duration)
    {
        var failures = new long[connections];
        var pausedBefore = GC.GetTotalPauseDuration();
        var deadline = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        var workers = Enumerable.Range(0, connections).Select(worker => Task.Run(async () =>
        {
            var mine = _samples[worker];
            mine.Clear();
            for (var i = 0; Stopwatch.GetTimestamp() < deadline; i++)
            {
                var begin = Stopwatch.GetTimestamp();
                using var message = request(worker, i);
                using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
                _ = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                mine.Add(Stopwatch.GetTimestamp() - begin);
                if (response.StatusCode != expected)
                    failures[worker]++;
            }
        })).ToArray();
        await Task.WhenAll(workers).ConfigureAwait(false);
        var elapsed = Stopwatch.GetElapsedTime(started);

        var all = _samples.SelectMany(s => s).ToArray();
        Array.Sort(all);
        return new LoadResult(
            all.Length / elapsed.TotalSeconds,
            Percentile(all, 0.50),
            Percentile(all, 0.99),
            failures.Sum(),
            (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds / elapsed.TotalSeconds);
    }

    public void Dispose() => _http.Dispose();

    private static double Percentile(long[] sorted, double fraction) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))] * 1000.0 / Stopwatch.Frequency;
}
