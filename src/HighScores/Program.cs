/*
 * Turns the command line into configuration, then either runs one admin command or runs the server
 * until a signal stops it. Options are collected first and laid over the settings file and the
 * environment, so both modes see the same HighScoreServerOptions. The exit code is 2 for bad
 * options or settings, 1 when the server cannot start and 0 after help or a normal stop; an admin
 * command returns its own.
 */
using System.Runtime.InteropServices;
using Duskride.HighScores;
using Microsoft.Extensions.Configuration;

const string usage = """
    Duskride high scores: the online high-score list.

    dotnet run --project src/HighScores -- [options]
      --urls URLS            where to listen, ';'-separated (default http://127.0.0.1:0, a free port)
      --sqlite PATH          the SQLite file (default: the user's local data folder, Duskride/highscores.db)
      --postgres CONNECTION  keep the list in PostgreSQL instead, e.g. "Host=127.0.0.1;Database=duskride;Username=duskride;Password=..."
      --submit-limit N       submissions per client address and window (default 10, 0 = no limit)
      --read-limit N         reads per client address and window (default 120, 0 = no limit)
      --rate-window SECONDS  the rate-limit window (default 10)
      --log-level LEVEL      Trace, Debug, Information, Warning (default), Error, Critical or None

    The same keys can come from appsettings.json beside the program (section "HighScores") or from
    environment variables such as DUSKRIDE_HighScores__Postgres. Settings only: AdminToken or
    AdminTokenFile (turns on the moderation endpoints under /admin/v1), TrustedProxies (addresses of
    reverse proxies whose X-Forwarded-For is believed).

    Moderation:
    """;

// Each option maps to the configuration key that the settings file and the environment also use,
// which is what lets it override them. Matching is case-sensitive.
var switches = new Dictionary<string, string>(StringComparer.Ordinal)
{
    ["--urls"] = "HighScores:Urls",
    ["--sqlite"] = "HighScores:Sqlite",
    ["--postgres"] = "HighScores:Postgres",
    ["--submit-limit"] = "HighScores:SubmissionsPerWindow",
    ["--read-limit"] = "HighScores:ReadsPerWindow",
    ["--rate-window"] = "HighScores:RateLimitWindowSeconds",
    ["--log-level"] = "HighScores:LogLevel",
};

// "admin hide 12 --sqlite scores.db": the words before the first option are the command.
var adminWords = new List<string>();
// Also serves as the mode flag: it stays 0 for the server and is at least 1 after "admin". For
// "admin hide 12 --sqlite scores.db" it ends at 3, with "hide" and "12" as the command words.
var first = 0;
if (args.Length > 0 && args[0] == "admin")
{
    for (first = 1; first < args.Length && !args[first].StartsWith('-'); first++)
        adminWords.Add(args[first]);
}

var given = new Dictionary<string, string?>(StringComparer.Ordinal);
for (var i = first; i < args.Length; i++)
{
    var arg = args[i];
    if (arg is "--help" or "-h")
    {
        Console.WriteLine(usage + AdminCommand.Usage);
        return 0;
    }

    // Only the first '=' splits, so "--postgres=Host=db" gives the value "Host=db".
    var split = arg.IndexOf('=', StringComparison.Ordinal);
    var name = split > 0 ? arg[..split] : arg;
    if (!switches.TryGetValue(name, out var key))
    {
        Console.Error.WriteLine($"Unknown option \"{arg}\".\n\n{usage}{AdminCommand.Usage}");
        return 2;
    }

    if (split > 0)
    {
        given[key] = arg[(split + 1)..];
    }
    else if (i + 1 < args.Length)
    {
        // Advancing i here consumes the value, so the loop does not look it up as an option. An
        // option given twice keeps its last value.
        given[key] = args[++i];
    }
    else
    {
        Console.Error.WriteLine($"The option {name} needs a value.\n\n{usage}");
        return 2;
    }
}

HighScoreServerOptions options;
try
{
    // Later sources win: the command line over the environment, and the environment over the file.
    // The file is looked up beside the program, not in the current directory, and may be absent.
    var configuration = new ConfigurationBuilder()
        .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
        .AddEnvironmentVariables("DUSKRIDE_")
        .AddInMemoryCollection(given)
        .Build();
    options = HighScoreServerOptions.FromConfiguration(configuration);
}
catch (Exception e) when (e is FormatException or InvalidDataException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (first > 0)
    return await AdminCommand.RunAsync(adminWords, options, Console.Out, Console.Error);

HighScoreServer server;
try
{
    server = await HighScoreServer.StartAsync(options);
}
catch (Exception e) when (e is HighScoreStorageException or IOException or ArgumentException or FormatException or InvalidOperationException)
{
    // ArgumentException adds " (Parameter 'name')" to its message, which means nothing to someone
    // starting the server, so it is cut off.
    var reason = e is ArgumentException { ParamName: { } parameter } ? e.Message.Replace($" (Parameter '{parameter}')", "", StringComparison.Ordinal) : e.Message;
    Console.Error.WriteLine($"Duskride high scores could not start: {reason}");
    return 1;
}

// The first Ctrl+C or SIGTERM stops the server gracefully; everything answered 201 is already committed.
var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
// The registrations must live until the program returns, since disposing them would bring back the
// default handling and could end the process during StopAsync.
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

// The address is taken from the running server because port 0 in the options only asks for a free
// one.
Console.WriteLine($"Duskride high scores: listening on {server.BaseAddress} ({server.StorageDescription})");
await stop.Task;
await server.StopAsync();
Console.WriteLine("Duskride high scores: stopped");
return 0;

void OnSignal(PosixSignalContext context)
{
    // Without this the runtime would end the process once the handler returns, before StopAsync
    // could run. TrySetResult lets a repeated signal pass without an exception.
    context.Cancel = true;
    stop.TrySetResult();
}
