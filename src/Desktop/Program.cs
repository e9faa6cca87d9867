using System.Diagnostics;
using Duskride.Desktop;

// The desktop executable: parse the command line, find the player's folders, run the game, and turn an
// unexpected error into a crash report and a clean exit instead of a stack dump.
var processStart = Process.GetCurrentProcess().StartTime;
NativeHeap.KeepFreedMemory();
var options = HostOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}

var paths = AppPaths.ForThisMachine();
var tail = new LogTail();
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is Exception ex)
        Crashed(ex);
};

try
{
    using var host = new GameHost(options, paths, tail, processStart);
    return host.Run();
}
catch (Exception e)
{
    Crashed(e);
    return 70;
}

void Crashed(Exception e)
{
    var report = CrashReport.Write(paths.Logs, e, tail.Lines(), DateTime.Now);
    Console.Error.WriteLine($"Duskride stopped because of an unexpected error: {e.GetType().Name}: {e.Message}");
    Console.Error.WriteLine(report is null ? "No crash report could be written." : $"A crash report is in {report}");
}
