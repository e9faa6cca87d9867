using System.Globalization;
using System.Net;
using System.Text;
using Duskride.HighScores;
using Duskride.HighScores.Bench;

// Load figures for the high-score list, all against one in-process server in one run:
//   dotnet run -c Release --project bench/HighScores.Bench -- [--seconds 5] [--rounds 5] [--connections 64] [--postgres "..."]
// Each round measures the bare /health endpoint, the top-10 list, plain submissions and submissions
// with a board and an idempotency key (as the game sends them); the medians
// over the rounds are printed with the targets they are held to.
var seconds = 5.0;
var rounds = 5;
var connections = 64;
string? postgres = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--connections": connections = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--postgres": postgres = args[i + 1]; break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
    }
}

var folder = Directory.CreateTempSubdirectory("duskride-highscores-bench-");
try
{
    await using var server = await HighScoreServer.StartAsync(new HighScoreServerOptions
    {
        SqlitePath = Path.Combine(folder.FullName, "scores.db"),
        PostgresConnectionString = postgres,

        // The limiter stays in the path, raised far above what the load sends.
        SubmissionsPerWindow = 1_000_000_000,
        ReadsPerWindow = 1_000_000_000,
    });
    Console.WriteLine($"server {server.BaseAddress} on {server.StorageDescription}; {connections} connections, {rounds} rounds of {seconds} s, {Environment.ProcessorCount} cores");

    // Figures taken while other work shares the machine are worth less; say how busy it was.
    static string Load() => File.Exists("/proc/loadavg") ? "load average " + File.ReadAllText("/proc/loadavg").Split(' ')[0] : "";
    Console.WriteLine("before: " + Load());

    using var load = new LoadGenerator(server.BaseAddress, connections);
    var list = new Uri(server.BaseAddress, "api/v1/scores?limit=10");
    var health = new Uri(server.BaseAddress, "health");
    var submit = new Uri(server.BaseAddress, "api/v1/scores");
    var runId = Guid.NewGuid().ToString("N")[..6];

    HttpRequestMessage Get(Uri uri) => new(HttpMethod.Get, uri);

    // What the game sends: a board and an idempotency key made for each entry.
    HttpRequestMessage PostKeyed(int worker, int i)
    {
        var body = new ByteArrayContent(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $$"""{"name":"k{{runId}}-{{worker}}-{{i}}","score":{{(worker * 7919 + i) % 100_000}},"board":"sun","boardTitle":"Sun ride"}""")));
        body.Headers.ContentType = new("application/json");
        var request = new HttpRequestMessage(HttpMethod.Post, submit) { Content = body };
        request.Headers.Add("Idempotency-Key", Guid.NewGuid().ToString());
        return request;
    }
    HttpRequestMessage Post(int worker, int i)
    {
        var body = new ByteArrayContent(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $$"""{"name":"b{{runId}}-{{worker}}-{{i}}","score":{{(worker * 7919 + i) % 100_000}}}""")));
        body.Headers.ContentType = new("application/json");
        return new HttpRequestMessage(HttpMethod.Post, submit) { Content = body };
    }

    // A full list to serve, and a warm-up so the first round does not pay for JIT and connection set-up.
    await load.RunAsync(Post, HttpStatusCode.Created, TimeSpan.FromSeconds(2));
    await load.RunAsync((_, _) => Get(list), HttpStatusCode.OK, TimeSpan.FromSeconds(2));
    await load.RunAsync((_, _) => Get(health), HttpStatusCode.OK, TimeSpan.FromSeconds(1));

    var results = new Dictionary<string, List<LoadResult>> { ["bare"] = [], ["get"] = [], ["post"] = [], ["keyed"] = [] };
    var duration = TimeSpan.FromSeconds(seconds);
    for (var round = 1; round <= rounds; round++)
    {
        results["bare"].Add(await load.RunAsync((_, _) => Get(health), HttpStatusCode.OK, duration));
        results["get"].Add(await load.RunAsync((_, _) => Get(list), HttpStatusCode.OK, duration));
        results["post"].Add(await load.RunAsync(Post, HttpStatusCode.Created, duration));
        results["keyed"].Add(await load.RunAsync(PostKeyed, HttpStatusCode.Created, duration));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round {round}: bare {results["bare"][^1].RequestsPerSecond:F0}/s  get {results["get"][^1].RequestsPerSecond:F0}/s p99 {results["get"][^1].P99Milliseconds:F2} ms  post {results["post"][^1].RequestsPerSecond:F0}/s p99 {results["post"][^1].P99Milliseconds:F2} ms  keyed {results["keyed"][^1].RequestsPerSecond:F0}/s p99 {results["keyed"][^1].P99Milliseconds:F2} ms"));
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    var bare = Median(results["bare"].Select(r => r.RequestsPerSecond));
    Console.WriteLine("after: " + Load());
    if (postgres is null)
    {
        static long Size(string file) => File.Exists(file) ? new FileInfo(file).Length : 0;
        var file = Path.Combine(folder.FullName, "scores.db");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"SQLite file {Size(file) / 1024} KiB, write-ahead log {Size(file + "-wal") / 1024} KiB"));
    }

    Console.WriteLine();
    Console.WriteLine("median over rounds     req/s     p50 ms   p99 ms   GC ms/s   failures   target");
    foreach (var (name, label, target) in new[]
    {
        ("bare", "GET /health", "(reference)"),
        ("get", "GET /api/v1/scores", ""),
        ("post", "POST /api/v1/scores", ">= 5000/s, p99 < 10 ms"),
        ("keyed", "POST board + key", ">= 5000/s, p99 < 10 ms"),
    })
    {
        var runs = results[name];
        var rate = Median(runs.Select(r => r.RequestsPerSecond));
        var p99 = Median(runs.Select(r => r.P99Milliseconds));
        var goal = name == "get"
            ? string.Create(CultureInfo.InvariantCulture, $">= 20000/s and >= {bare / 2:F0}/s (half of bare), p99 < 10 ms")
            : target;
        var met = name switch
        {
            "get" => rate >= 20_000 && rate >= bare / 2 && p99 < 10,
            "post" or "keyed" => rate >= 5_000 && p99 < 10,
            _ => true,
        };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-20} {rate,9:F0} {Median(runs.Select(r => r.P50Milliseconds)),10:F2} {p99,8:F2} {Median(runs.Select(r => r.GcPauseMillisecondsPerSecond)),9:F1} {runs.Sum(r => r.Failures),10}   {goal}{(name == "bare" ? "" : met ? "  met" : "  MISSED")}"));
    }
}
finally
{
    folder.Delete(recursive: true);
}

return 0;
