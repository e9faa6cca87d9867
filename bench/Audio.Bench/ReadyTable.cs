using System.Globalization;

namespace Duskride.Audio.Bench;

/// <summary>
/// Pick to playable, per format and song length: each import runs in a fresh process after the game's start-up
/// warm-up, through the importer's own worker path, beside ffmpeg decoding the same file in the same run
/// (ffmpeg -v error -i FILE -f f32le -y /dev/null, its start-up included). Times are medians. Playable is the
/// hand-over: Ogg and MP3 songs go to the game once their opening is decoded and fill in ahead of the play position,
/// so the table also gives the time until the song is whole.
/// </summary>
internal static class ReadyTable
{
    private const int Runs = 5;

    public static void Run(double[] lengths)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Environment.ProcessorCount} cores, {Duskride.Platform.AudioImport.ParallelChunks.DefaultThreads} import threads, load {Load()}"));
        Console.WriteLine();
        Console.WriteLine("playable = the clip handed to the game (Ogg and MP3: once the opening is decoded; the rest fills in ahead of the play position)");
        Console.WriteLine("| format | length | file | ffmpeg decode | pick to playable | ratio | song whole | ratio | peak memory / samples |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var seconds in lengths)
        {
            var song = TestSong.Create(seconds);
            var warmUp = TestSong.Create(2);
            foreach (var format in TestSong.Formats)
            {
                var path = song.PathOf(format);
                var ours = new List<double>();
                var whole = new List<double>();
                var theirs = new List<double>();
                for (var i = 0; i < Runs; i++)
                {
                    // Interleaved, so both meet the same load.
                    theirs.Add(TestSong.Time("ffmpeg", $"-v error -i \"{path}\" -f f32le -y /dev/null")!.Value.TotalSeconds);
                    var times = ChildMeasurements.Run("--ready-child", path).Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture) / 1000).ToArray();
                    ours.Add(times[0]);
                    whole.Add(times[1]);
                }
                var memory = ChildMeasurements.Run("--memory", path, warmUp.PathOf(format)).Split(' ').Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                var (ffmpeg, game, full) = (Median(theirs), Median(ours), Median(whole));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {format} | {seconds / 60:0} min | {new FileInfo(path).Length / 1e6:0.0} MB | {ffmpeg * 1000:0} ms | {game * 1000:0} ms | {game / ffmpeg:0.00} | {full * 1000:0} ms | {full / ffmpeg:0.00} | {(double)memory[0] / memory[1]:0.00} ({memory[0] / 1e6:0} of {memory[1] / 1e6:0} MB) |"));
            }
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load afterwards {Load()}"));
    }

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "n/a";

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
