/*
 * Prints one Markdown table row per format, comparing this decoder with ffmpeg and with its own
 * single-threaded mode. Timings in this process come after untimed decodes, while first-import
 * times and peak memory come from child processes that run this program again and print numbers to
 * parse. A frame-stall floor is measured before the table, so that the stall column can be read
 * against it. The work runs in sequence, so the measurements do not compete with each other.
 */
using System.Globalization;
using Duskride.Platform.AudioImport;

namespace Duskride.Audio.Bench;

/// <summary>
/// The import figures, each format beside ffmpeg decoding the same file in the same run
/// (ffmpeg -v error -i FILE -f f32le -y /dev/null, its start-up included). Times are medians.
/// </summary>
internal static class SideBySide
{
    private const int Runs = 9;
    private const int FreshProcesses = 5;

    public static void Run(double seconds)
    {
        var song = TestSong.Create(seconds);
        var warmUp = TestSong.Create(2);
        // Time gives null when the tool cannot be started, so a machine without ffmpeg still gets
        // a table, with n/a in that column.
        var ffmpeg = TestSong.Time("ffmpeg", "-version") is not null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Song: {seconds:0} s, 44.1 kHz stereo, in {song.Folder}; {Environment.ProcessorCount} cores, {ParallelChunks.DefaultThreads} import threads"));
        // The worst of five probes, as in the stall column below, so both maxima come from the
        // same number of tries.
        var idle = Enumerable.Range(0, 5).Max(_ => FrameStallProbe.WorstStallMs(() => Thread.Sleep(1000)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Frame-stall noise floor (no import, 5 × 1 s): {idle:0.0} ms"));
        Console.WriteLine();
        Console.WriteLine("| format | file | ffmpeg | import | first import, fresh process | same, after WarmUpAsync | single-threaded | chunked vs single | peak memory / samples | allocated | worst frame stall |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var format in TestSong.Formats)
        {
            var path = song.PathOf(format);
            // Kept as the reference for the sample comparison; this decode and the next also get
            // both paths compiled before timing starts.
            var reference = Decode(path, DecodeSettings.SingleThreaded);
            Decode(path, DecodeSettings.Default);

            var ours = new List<double>();
            var theirs = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                Decode(path, DecodeSettings.Default);
                ours.Add(watch.Elapsed.TotalSeconds);
                if (ffmpeg)
                {
                    // Alternating with our own decode exposes both to similar machine load.
                    theirs.Add(TestSong.Time("ffmpeg", $"-v error -i \"{path}\" -f f32le -y /dev/null")!.Value.TotalSeconds);
                }
            }
            var single = new List<double>();
            for (var i = 0; i < 3; i++)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                Decode(path, DecodeSettings.SingleThreaded);
                single.Add(watch.Elapsed.TotalSeconds);
            }

            var chunked = Decode(path, DecodeSettings.Default);
            var difference = MaxDifference(reference.Samples, chunked.Samples);
            // Each child prints milliseconds, divided by 1000 here because the table shows
            // seconds.
            var cold = Enumerable.Range(0, FreshProcesses)
                .Select(_ => double.Parse(ChildMeasurements.Run("--cold", path), CultureInfo.InvariantCulture) / 1000).ToList();
            var warmedUp = Enumerable.Range(0, FreshProcesses)
                .Select(_ => double.Parse(ChildMeasurements.Run("--warm-first", path), CultureInfo.InvariantCulture) / 1000).ToList();
            // The child prints three byte counts: resident growth at the peak, size of the decoded
            // samples, and managed allocations. The first over the second is the ratio shown.
            var memory = ChildMeasurements.Run("--memory", path, warmUp.PathOf(format)).Split(' ').Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            var stall = Enumerable.Range(0, 5).Max(_ => FrameStallProbe.WorstStallMs(() => Decode(path, DecodeSettings.Default)));

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {format} | {new FileInfo(path).Length / 1e6:0.0} MB | {(ffmpeg ? $"{Median(theirs):0.000} s" : "n/a")} | {Median(ours):0.000} s | {Median(cold):0.000} s | {Median(warmedUp):0.000} s | {Median(single):0.000} s | {(difference is null ? "LENGTH DIFFERS" : $"{difference:0.##E+0}")} | {(double)memory[0] / memory[1]:0.00} ({memory[0] / 1e6:0} of {memory[1] / 1e6:0} MB) | {memory[2] / 1e6:0} MB | {stall:0.0} ms |"));
        }
    }

    private static DecodedAudio Decode(string path, DecodeSettings settings)
    {
        var result = AudioDecoder.Decode(path, settings, CancellationToken.None);
        return result.Succeeded ? result.Audio : throw new InvalidOperationException(result.Message);
    }

    /// <summary>
    /// Largest absolute difference at any sample position; 0 means equal values throughout, and
    /// null means the lengths differ, which the table reports in words.
    /// </summary>
    private static double? MaxDifference(float[] a, float[] b)
    {
        if (a.Length != b.Length)
        {
            return null;
        }
        var worst = 0.0;
        for (var i = 0; i < a.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        }
        return worst;
    }

    private static double Median(List<double> values)
    {
        // Takes the middle of an odd count and the upper middle of an even one: 1, 2, 3, 4 gives
        // 3. An empty list would throw, so the ffmpeg median is only asked for when ffmpeg ran.
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
