/*
 * Turns the argument list into one options object, or into a message and null when any argument is
 * wrong. Parse walks the list once, and its local functions Next and Count take an option's value
 * by moving the same index the loop uses. A bad value throws a FormatException that is caught
 * inside Parse, so the caller sees only the error text. Rules that join several options are
 * checked after the loop, which lets the options come in any order.
 */
using System.Globalization;

namespace Duskride.Desktop;

/// <summary>The executable's command line. Players start it with none; tests and benchmarks use the rest.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Program prints this to standard output for --help and to standard error after a failed
    /// parse. Nothing ties the text to the switch in Parse, so a new option needs both a case there
    /// and a line here.
    /// </summary>
    public const string Usage = """
        Usage: Duskride.Desktop [options]
          --scene NAME              start in this scene of the build list (or a scene file path)
          --content DIR             the content folder (found next to the executable or above it otherwise)
          --size WxH                window size for this run (the saved size otherwise)
          --windowed                start in a window even if fullscreen was saved
          --frames N                quit after N frames
          --screenshot FILE         save the last frame as a PNG (with --frames)
          --screenshot-no-ui FILE   also save that frame without the interface
          --bench-frames N          draw N frames uncapped and print median, 95th and 99th percentile frame times
          --bench-bare              with --bench-frames: also time a bare Raylib loop drawing the same meshes
          --shadows                 start with shadows switched on (for benchmarks and screenshots)
          --reduced-animation       start with reduced animation switched on
          --no-post                 start with post-processing switched off
          --render-scale S          start with the 3D picture drawn at S times the window's size (0.25 to 2)
          --fixed-step              every frame moves the game on by 1/60 s, so screenshots do not depend on speed
          --shots-every N           with --screenshot FILE and --frames: also save every Nth frame (without the
                                    interface) as FILE's name plus -FRAME-MILLISECONDS.png
          --seed N                  seed the game's random numbers
          --help                    this text
        """;

    public string? Scene { get; private set; }

    public string? Content { get; private set; }

    /// <summary>
    /// Set together with Height from one --size value, so the two are either both null or both
    /// present, at least 160 by 120.
    /// </summary>
    public int? Width { get; private set; }

    public int? Height { get; private set; }

    public bool Windowed { get; private set; }

    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public string? ScreenshotNoUi { get; private set; }

    /// <summary>
    /// Null means the option was not given. HostSession takes any value here as the sign of a
    /// benchmark run.
    /// </summary>
    public int? BenchFrames { get; private set; }

    public bool BenchBare { get; private set; }

    public bool Shadows { get; private set; }

    public bool ReducedAnimation { get; private set; }

    public bool NoPost { get; private set; }

    public float? RenderScale { get; private set; }

    public bool FixedStep { get; private set; }

    public int? ShotsEvery { get; private set; }

    public int? Seed { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Parses the arguments; a bad one gives a message for the player and no options.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves the loop's own index, so the loop's next step lands after the value instead of
            // reading it as an option. The value is taken as it stands, even when it begins with
            // dashes.
            string Next()
            {
                if (i + 1 >= args.Count)
                    throw new FormatException($"{a} needs a value");
                return args[++i];
            }

            int Count()
            {
                var v = Next();
                // NumberStyles.None accepts digits only, so "-5", "+5" and " 5" all fail, as does
                // a number too big for an int; "0" parses but is stopped by the n > 0 test.
                return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                    ? n
                    : throw new FormatException($"{a} needs a whole number above 0, not '{v}'");
            }

            // The try sits inside the loop, so the first bad argument ends the parse and the
            // options gathered so far are dropped.
            try
            {
                switch (a)
                {
                    case "--scene": o.Scene = Next(); break;
                    case "--content": o.Content = Next(); break;
                    case "--windowed": o.Windowed = true; break;
                    case "--frames": o.Frames = Count(); break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--screenshot-no-ui": o.ScreenshotNoUi = Next(); break;
                    case "--bench-frames": o.BenchFrames = Count(); break;
                    case "--bench-bare": o.BenchBare = true; break;
                    case "--shadows": o.Shadows = true; break;
                    case "--reduced-animation": o.ReducedAnimation = true; break;
                    case "--no-post": o.NoPost = true; break;
                    case "--fixed-step": o.FixedStep = true; break;
                    case "--render-scale":
                        var r = Next();
                        // The invariant culture makes "1.5" read the same on every machine. "NaN"
                        // can parse as a float but fails both range comparisons, so it is refused
                        // like 3 or 0.1.
                        o.RenderScale = float.TryParse(r, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale >= 0.25f && scale <= 2f
                            ? scale
                            : throw new FormatException($"--render-scale needs a number from 0.25 to 2, not '{r}'");
                        break;
                    case "--shots-every": o.ShotsEvery = Count(); break;
                    case "--seed":
                        var s = Next();
                        // Unlike Count, NumberStyles.Integer lets a leading sign through, so 0 and
                        // -7 are valid seeds.
                        o.Seed = int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : throw new FormatException($"--seed needs a whole number, not '{s}'");
                        break;
                    case "--size":
                        var v = Next();
                        var parts = v.Split('x', 'X');
                        // The length test must come first, because it guards parts[1]. "1280x720"
                        // splits into "1280" and "720" and passes; "1280" gives one part, "1280x"
                        // an empty second part, and "100x720" is too narrow, so these three are
                        // refused.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 160 || h < 120)
                        {
                            throw new FormatException($"--size needs WIDTHxHEIGHT of at least 160x120, not '{v}'");
                        }
                        (o.Width, o.Height) = (w, h);
                        break;
                    // Help does not end the parse: a bad argument after it still gives an error
                    // instead of the help text.
                    case "--help" or "-h" or "-?": o.Help = true; break;
                    default: throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.BenchBare && o.BenchFrames is null)
        {
            error = "--bench-bare goes with --bench-frames N";
            return null;
        }
        // Comes before the plain screenshot check, so --shots-every with --screenshot but no
        // --frames is answered with the message that names all three options.
        if (o.ShotsEvery is not null && (o.Screenshot is null || o.Frames is null))
        {
            error = "--shots-every goes with --screenshot FILE and --frames N";
            return null;
        }
        if ((o.Screenshot is not null || o.ScreenshotNoUi is not null) && o.Frames is null)
        {
            error = "--screenshot goes with --frames N (the shot is of the last frame)";
            return null;
        }
        return o;
    }
}
