using System.Diagnostics;
using System.Globalization;
using Duskride.Platform.AudioImport;

namespace Duskride.Audio.Bench;

/// <summary>Measurements that need a fresh process: the first import's time and peak memory.</summary>
internal static class ChildMeasurements
{
    /// <summary>The first import in this process, JIT compilation of the decoders included.</summary>
    public static double FirstImportMs(string path)
    {
        var watch = Stopwatch.StartNew();
        var result = AudioDecoder.Decode(path);
        var ms = watch.Elapsed.TotalMilliseconds;
        return result.Succeeded ? ms : throw new InvalidOperationException(result.Message);
    }

    /// <summary>The first import after <see cref="AudioDecoder.WarmUpAsync"/>, as a song scene would run it on load.</summary>
    public static double FirstImportAfterWarmUpMs(string path)
    {
        AudioDecoder.WarmUpAsync().Wait();
        Thread.Sleep(1000);
        return FirstImportMs(path);
    }

    /// <summary>
    /// The game's pick to playable in a fresh process: the start-up warm-up first, as the game runs it, then the
    /// importer's worker path from the file's name to the clip it hands over. Ogg and MP3 songs are handed over once
    /// their opening is decoded, while the rest goes on filling in; the second figure is when the song is whole.
    /// </summary>
    public static string PickToPlayableMs(string path)
    {
        AudioDecoder.WarmUpAsync().Wait();
        Thread.Sleep(500);
        var watch = Stopwatch.StartNew();
        var result = SongFileDecoding.Decode(new PlatformSongDecoder(warmUp: false), path, CancellationToken.None, early: true);
        var playable = watch.Elapsed.TotalMilliseconds;
        if (result.Clip is null)
        {
            throw new InvalidOperationException(result.Error);
        }
        var problem = result.Remaining?.GetAwaiter().GetResult();
        var whole = watch.Elapsed.TotalMilliseconds;
        return problem is null
            ? string.Create(CultureInfo.InvariantCulture, $"{playable:R} {whole:R}")
            : throw new InvalidOperationException(problem);
    }

    /// <summary>
    /// Resident memory the import adds at its peak (through the importer's path, until the song is whole), beside the
    /// size of the decoded samples. As in the game, the start-up warm-up runs first, then a short file of the same format
    /// is imported, so that compiled code is not counted.
    /// </summary>
    public static string PeakMemory(string path, string warmUp)
    {
        AudioDecoder.WarmUpAsync().Wait();
        var decoder = new PlatformSongDecoder(warmUp: false);
        SongFileDecoding.Decode(decoder, warmUp, CancellationToken.None, early: true);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var before = Status("VmRSS");
        File.WriteAllText("/proc/self/clear_refs", "5");
        var allocatedBefore = GC.GetTotalAllocatedBytes(true);
        var result = SongFileDecoding.Decode(decoder, path, CancellationToken.None, early: true);
        result.Remaining?.Wait();
        var peak = Status("VmHWM");
        var allocated = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        var decoded = (long)result.Clip!.Data.Length * sizeof(float);
        return string.Create(CultureInfo.InvariantCulture, $"{peak - before} {decoded} {allocated}");
    }

    private static long Status(string field)
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith(field + ":", StringComparison.Ordinal));
        return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }

    public static string Run(params string[] arguments) => Run(null, arguments);

    /// <summary>Runs this program again with <paramref name="arguments"/>, optionally with one runtime setting in its environment.</summary>
    public static string Run((string Name, string Value)? setting, params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        if (setting is { } s)
        {
            start.Environment[s.Name] = s.Value;
        }
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        return output;
    }
}
