/*
 * Reads the options from left to right, then generates and writes the chosen groups. A bad option
 * returns before any file is touched, and a repeated option keeps its last value. Writing goes
 * file by file, with one line of output for each file written.
 */
using System.Globalization;

namespace Duskride.ContentGen;

/// <summary>The command line: which groups to make, from which seed, into which folder.</summary>
public static class Cli
{
    /// <summary>
    /// Spells the group names out by hand, so it must be kept in step with ContentGenerator.Groups.
    /// </summary>
    public const string Usage = "usage: Duskride.ContentGen [--out DIR] [--seed N] [--only audio|models|templates]";

    /// <summary>Runs the generator; returns 0 on success, 1 when the files cannot be written, 2 for bad options.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var outDir = "content";
        var seed = ContentGenerator.DefaultSeed;
        var groups = ContentGenerator.Groups.ToList();
        for (var i = 0; i < args.Length; i++)
        {
            // Null for the last argument, so a trailing "--seed" fails its when guard and falls to
            // the default case as incomplete.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--out" when value is not null:
                    outDir = value;
                    i++;
                    break;
                case "--seed" when value is not null:
                    // NumberStyles.None accepts digits only, so "-1", "+5" and " 7" are refused in
                    // every culture.
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out seed))
                    {
                        error.WriteLine($"--seed wants a whole number of 0 or more, not '{value}'.\n{Usage}");
                        return 2;
                    }

                    i++;
                    break;
                case "--only" when value is not null:
                    if (!ContentGenerator.Groups.Contains(value))
                    {
                        error.WriteLine($"--only wants one of {string.Join(", ", ContentGenerator.Groups)}, not '{value}'.\n{Usage}");
                        return 2;
                    }

                    groups = [value];
                    i++;
                    break;
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    error.WriteLine($"Unknown or incomplete option '{args[i]}'.\n{Usage}");
                    return 2;
            }
        }

        try
        {
            foreach (var group in groups)
            {
                // Generate starts a new Rng from the seed for each group, so choosing one group
                // with --only does not shift its random draws.
                foreach (var file in ContentGenerator.Generate(seed, group))
                {
                    var path = Path.Combine(outDir, file.RelativePath.Replace('/', Path.DirectorySeparatorChar));
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllBytes(path, file.Bytes);
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{file.RelativePath,-28} {file.Bytes.Length,10} bytes"));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Files written before the failure stay on disk. Other exception types are not caught
            // here and reach the caller.
            error.WriteLine($"Could not write under '{outDir}': {e.Message}");
            return 1;
        }

        return 0;
    }
}
