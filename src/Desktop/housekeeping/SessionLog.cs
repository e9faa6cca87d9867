using System.Globalization;
using System.Text;

namespace Duskride.Desktop;

/// <summary>
/// The log file of one run: every line starts with the local time, the last <see cref="SessionsKept"/> runs stay in
/// the log folder (so a crashed run survives a few relaunches), and a file that reaches its size cap goes on in a
/// next part. A run keeps its first part (the start-up lines) and its latest two, so per-frame lines never fill a disk.
/// </summary>
public sealed class SessionLog : TextWriter
{
    public const int SessionsKept = 5;
    public const long DefaultPartBytes = 8L * 1024 * 1024;
    private const string Prefix = "duskride-";

    private readonly string _folder;
    private readonly string _stem;
    private readonly long _partBytes;
    private readonly Func<DateTime> _clock;
    private readonly char[] _stamp = new char[32];
    private readonly byte[] _bytes = new byte[4096];
    private readonly Encoder _encoder = new UTF8Encoding(false).GetEncoder();
    private FileStream? _file;
    private long _written;
    private int _part = 1;
    private bool _atLineStart = true;

    private SessionLog(string folder, string stem, long partBytes, Func<DateTime> clock)
    {
        _folder = folder;
        _stem = stem;
        _partBytes = partBytes;
        _clock = clock;
        _file = Create(PartPath(1));
    }

    /// <summary>This run's first file.</summary>
    public string FirstPath => PartPath(1);

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>Starts this run's log in <paramref name="folder"/> and removes the oldest runs; null (and why) when the folder cannot be written.</summary>
    public static SessionLog? Open(string folder, out string? problem, long partBytes = DefaultPartBytes, Func<DateTime>? clock = null)
    {
        clock ??= () => DateTime.Now;
        try
        {
            Directory.CreateDirectory(folder);
            var started = Prefix + clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var stem = started;
            for (var i = 2; File.Exists(Path.Combine(folder, stem + ".log")); i++)
                stem = started + "-" + i.ToString(CultureInfo.InvariantCulture);
            Prune(folder, SessionsKept - 1);
            problem = null;
            return new SessionLog(folder, stem, partBytes, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Leaves the newest <paramref name="keep"/> runs' files (older versions' duskride.log and duskride.1.log count as runs).</summary>
    public static void Prune(string folder, int keep)
    {
        var runs = Directory.EnumerateFiles(folder, "duskride*.log")
            .GroupBy(RunOf)
            .OrderByDescending(g => g.Max(File.GetLastWriteTimeUtc))
            .ThenByDescending(g => g.Key, StringComparer.Ordinal)
            .Skip(keep);
        foreach (var run in runs)
        {
            foreach (var file in run)
                TryDelete(file);
        }
    }

    // "duskride-20261224-203000.part2.log" and "duskride-20261224-203000.log" are one run; so are older duskride.N.log files each.
    private static string RunOf(string path)
    {
        var name = Path.GetFileName(path);
        var dot = name.IndexOf(".part", StringComparison.Ordinal);
        return dot < 0 ? name : name[..dot];
    }

    public override void Write(char value) => Write(new ReadOnlySpan<char>(in value));

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    public override void Write(ReadOnlySpan<char> buffer)
    {
        try
        {
            WriteLines(buffer);
        }
        catch (IOException)
        {
            // A full or vanished disk ends the file, not the game; the console still has every line.
            _file?.Dispose();
            _file = null;
        }
    }

    private void WriteLines(ReadOnlySpan<char> text)
    {
        while (!text.IsEmpty && _file is not null)
        {
            if (_atLineStart)
            {
                if (_written >= _partBytes)
                    NextPart();
                WriteStamp();
                _atLineStart = false;
            }
            var end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..(end + 1)];
            Encode(line);
            _atLineStart = end >= 0;
            text = text[line.Length..];
        }
    }

    public override void WriteLine(string? value)
    {
        Write(value.AsSpan());
        Write('\n');
    }

    public override void WriteLine() => Write('\n');

    public override void Flush()
    {
        try
        {
            _file?.Flush();
        }
        catch (IOException)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            _file?.Dispose();
        base.Dispose(disposing);
    }

    private void WriteStamp()
    {
        var now = _clock();
        now.TryFormat(_stamp, out var n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        _stamp[n++] = ' ';
        _stamp[n++] = ' ';
        Encode(_stamp.AsSpan(0, n));
    }

    private void Encode(ReadOnlySpan<char> chars)
    {
        while (!chars.IsEmpty)
        {
            _encoder.Convert(chars, _bytes, flush: false, out var used, out var written, out _);
            _file!.Write(_bytes, 0, written);
            _written += written;
            chars = chars[used..];
        }
    }

    private void NextPart()
    {
        _file!.Dispose();
        _part++;
        // The first part holds the start-up; of the rest only the latest two stay.
        if (_part - 2 > 1)
            TryDelete(PartPath(_part - 2));
        _file = Create(PartPath(_part));
        _written = 0;
    }

    private string PartPath(int part) => Path.Combine(_folder, part == 1 ? _stem + ".log" : _stem + ".part" + part.ToString(CultureInfo.InvariantCulture) + ".log");

    private static FileStream Create(string path) => new(path, FileMode.Create, FileAccess.Write, FileShare.Read, 16 * 1024);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file another program holds open stays; the next start tries again.
        }
    }
}
