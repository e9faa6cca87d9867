/*
 * Turns the argument list into SimOptions in one pass from left to right, each option taking its
 * value from the argument after it. A repeated option replaces the earlier value, except --watch,
 * which collects them. Text is converted as it is met, so the first bad argument is the one
 * reported, and the required scene is checked only at the end.
 */
using System.Globalization;

namespace Duskride.Sim;

/// <summary>The runner's arguments, parsed into <see cref="SimOptions"/>; anything unknown or malformed is a <see cref="SimInputException"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// The defaults shown here repeat the starting values in Parse, so change both together.
    /// </summary>
    public const string Usage = """
        usage: dotnet run --project tools/Sim -- --scene NAME|FILE [--seconds 10] [--fps 60] [--seed 1]
               [--screen 1280x720] [--input script.json] [--watch Class.field[.member]]... [--log FILE]
               [--trace FILE] [--content DIR]
        """;

    /// <returns>null when only help was asked for</returns>
    public static SimOptions? Parse(IReadOnlyList<string> args)
    {
        string? scene = null, input = null, log = null, trace = null, content = null;
        double seconds = 10;
        double fps = 60;
        int seed = 1, width = 1280, height = 720;
        var watches = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help ends parsing at once, so a missing --scene or a bad argument after it goes
            // unreported; a bad one before it still throws.
            if (arg is "--help" or "-h")
                return null;
            // Advancing i makes the loop skip the value just taken. A following "--" argument is
            // refused, so "--scene --fps 30" reports that --scene needs a value, while a single
            // dash passes and "-5" reaches the number parser.
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new SimInputException($"{arg} needs a value");
            switch (arg)
            {
                case "--scene": scene = Value(); break;
                case "--seconds": seconds = Number(arg, Value()); break;
                case "--fps": fps = Number(arg, Value()); break;
                case "--seed": seed = Whole(arg, Value()); break;
                case "--screen": (width, height) = Screen(Value()); break;
                case "--input": input = Value(); break;
                case "--watch": watches.Add(Value()); break;
                case "--log": log = Value(); break;
                case "--trace": trace = Value(); break;
                // Made absolute against the current directory here; the other paths are kept as
                // typed.
                case "--content": content = Path.GetFullPath(Value()); break;
                default: throw new SimInputException($"unknown argument '{arg}'");
            }
        }
        return new SimOptions
        {
            Scene = scene ?? throw new SimInputException("--scene is required"),
            Seconds = seconds,
            Fps = fps,
            Seed = seed,
            ScreenWidth = width,
            ScreenHeight = height,
            InputFile = input,
            Watches = watches,
            LogFile = log,
            TraceFile = trace,
            ContentRoot = content,
        };
    }

    /// <summary>
    /// The invariant culture makes "0.5" read alike on every machine; a thousands comma is
    /// rejected.
    /// </summary>
    private static double Number(string arg, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new SimInputException($"{arg} {text}: not a number");

    /// <summary>
    /// A fraction such as "1.5" and a number too large for an int both fail with this message.
    /// </summary>
    private static int Whole(string arg, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new SimInputException($"{arg} {text}: not a whole number");

    private static (int, int) Screen(string text)
    {
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so signs and spaces fail: "1280x720" gives (1280,
        // 720), while "1280 x 720", "0x720" and "1x2x3" are refused.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
        {
            return (w, h);
        }
        throw new SimInputException($"--screen {text}: give a size like 1280x720");
    }
}
