using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Duskride.Audio.Bench;

/// <summary>
/// The benchmark's song as WAV, FLAC, Ogg Vorbis, Opus and MP3 in a temporary folder, encoded with the
/// usual Debian tools (flac, oggenc, opusenc, lame) or, where one is missing, with ffmpeg. Files are
/// reused between runs of the same length; nothing here is committed.
/// </summary>
internal sealed class TestSong
{
    public static readonly string[] Formats = ["wav", "flac", "ogg", "opus", "mp3"];

    private TestSong(string folder, double seconds)
    {
        Folder = folder;
        Seconds = seconds;
    }

    public string Folder { get; }

    public double Seconds { get; }

    public string PathOf(string format) => Path.Combine(Folder, "song." + format);

    public static TestSong Create(double seconds)
    {
        var folder = Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"duskride-audio-bench-{seconds:0}s"));
        var song = new TestSong(folder, seconds);
        if (Formats.All(f => File.Exists(song.PathOf(f))))
        {
            return song;
        }
        Directory.CreateDirectory(folder);
        WriteWav(song.PathOf("wav"), SongGenerator.Stereo(seconds, 44100, seed: 2024), 44100);
        var wav = song.PathOf("wav");
        Encode("flac", $"-s -f -5 \"{wav}\" -o \"{song.PathOf("flac")}\"", $"-c:a flac \"{song.PathOf("flac")}\"", wav);
        Encode("oggenc", $"-Q -q 6 \"{wav}\" -o \"{song.PathOf("ogg")}\"", $"-c:a libvorbis -q:a 6 \"{song.PathOf("ogg")}\"", wav);
        Encode("opusenc", $"--quiet --bitrate 160 \"{wav}\" \"{song.PathOf("opus")}\"", $"-c:a libopus -b:a 160k \"{song.PathOf("opus")}\"", wav);
        Encode("lame", $"--quiet -V 0 \"{wav}\" \"{song.PathOf("mp3")}\"", $"-c:a libmp3lame -q:a 0 \"{song.PathOf("mp3")}\"", wav);
        return song;
    }

    /// <summary>Runs a tool and returns its wall time, or null when it is not installed.</summary>
    public static TimeSpan? Time(string tool, string arguments)
    {
        var start = new ProcessStartInfo(tool, arguments) { RedirectStandardError = true, RedirectStandardOutput = true };
        try
        {
            var watch = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"{tool} {arguments} failed: {errors}");
            }
            return watch.Elapsed;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }

    private static void Encode(string tool, string arguments, string ffmpegOutput, string wav)
    {
        if (Time(tool, arguments) is null && Time("ffmpeg", $"-v error -y -i \"{wav}\" {ffmpegOutput}") is null)
        {
            throw new InvalidOperationException($"Neither {tool} nor ffmpeg is installed: apt-get install -y {tool} ffmpeg");
        }
    }

    private static void WriteWav(string path, short[] interleaved, int rate) => Duskride.Runtime.TestWav.Write(path, 2, rate, interleaved);
}
