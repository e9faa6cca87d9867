using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Duskride.Startup.Bench;

/// <summary>
/// Runs the game to its first frame (--frames 1) and the bare window, alternately, each in a fresh process, and
/// prints the medians of what each reports as its time from process start to the first frame, and their ratio.
/// </summary>
internal static partial class StartupTable
{
    public static int Run(string game, string bare, int runs)
    {
        var ours = new List<double>();
        var theirs = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            theirs.Add(FirstFrame(bare, "--bare"));
            ours.Add(FirstFrame(game, "--windowed", "--frames", "1"));
        }
        var (g, b) = (Median(ours), Median(theirs));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load {Load()}, {runs} runs each"));
        Console.WriteLine("| build | first frame (median) | range |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| game, Title | {g:0} ms | {ours.Min():0}–{ours.Max():0} ms |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| bare Raylib-cs window | {b:0} ms | {theirs.Min():0}–{theirs.Max():0} ms |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| ratio | {g / b:0.00} | |"));
        return 0;
    }

    private static double FirstFrame(string executable, params string[] arguments)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The game reports it among its notices on the error stream; the bare window on its output.
        var match = FirstFrameLine().Match(output + errors.Result);
        if (!match.Success)
            throw new InvalidOperationException($"{executable} did not report its first frame:\n{output}\n{errors.Result}");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"First frame drawn (\d+) ms after start")]
    private static partial Regex FirstFrameLine();

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "n/a";

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
