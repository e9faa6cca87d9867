using System.Collections.Concurrent;

namespace Duskride.Platform.FileBrowser;

/// <summary>
/// Title, artist and length of song files, read by TagLibSharp on one background worker and kept for the app
/// run. The panel asks for the rows it shows; the newest requests are served first, so scrolling through a
/// large folder reads what is on screen rather than what scrolled past. A read that takes longer than
/// <see cref="ReadLimit"/> (a file on a hung network share) is left to finish on its own and the worker goes on,
/// so one stuck file costs only its own row.
/// </summary>
public sealed class SongTagCache
{
    /// <summary>Tags of files larger than this are not read; no song of 30 minutes needs it.</summary>
    private const long MaxFileBytes = 1L << 30;

    private const int MaxWaiting = 256;

    // Each stuck read holds a pool thread; past this many the disk is taken to be hung and rows stay plain.
    private const int MaxStuck = 4;

    private readonly ConcurrentDictionary<string, SongInfo> _known = new(StringComparer.Ordinal);
    private readonly List<string> _waiting = [];
    private readonly HashSet<string> _queued = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private bool _working;
    private int _stuck;

    /// <summary>Replaced by tests; reads one file's tags and never throws.</summary>
    internal Func<string, SongInfo> Reader { get; set; } = Read;

    /// <summary>How long the worker waits on one file before it moves on to the next.</summary>
    internal TimeSpan ReadLimit { get; set; } = TimeSpan.FromSeconds(2);

    public SongInfo? Get(string path) => _known.TryGetValue(path, out var info) ? info : null;

    /// <summary>Asks for a file's tags; cheap to repeat every frame for the same file.</summary>
    public void Want(string path)
    {
        if (_known.ContainsKey(path))
            return;
        lock (_lock)
        {
            if (!_queued.Add(path))
                return;
            _waiting.Add(path);
            if (_waiting.Count > MaxWaiting)
            {
                _queued.Remove(_waiting[0]);
                _waiting.RemoveAt(0);
            }
            if (_working)
                return;
            _working = true;
        }
        _ = Task.Run(Work);
    }

    private void Work()
    {
        while (true)
        {
            string next;
            lock (_lock)
            {
                if (_waiting.Count == 0)
                {
                    _working = false;
                    return;
                }
                next = _waiting[^1];
                _waiting.RemoveAt(_waiting.Count - 1);
            }
            ReadOne(next);
        }
    }

    private void ReadOne(string path)
    {
        if (Volatile.Read(ref _stuck) >= MaxStuck)
        {
            Finish(path, SongInfo.None);
            return;
        }
        var reader = Reader;
        var read = Task.Run(() => reader(path));
        bool ended;
        try
        {
            ended = read.Wait(ReadLimit);
        }
        catch (AggregateException)
        {
            Finish(path, SongInfo.None);
            return;
        }
        if (ended)
        {
            Finish(path, read.Result);
            return;
        }
        // Still queued, so the panel does not ask again; the row gets its tags if the read ever ends.
        Interlocked.Increment(ref _stuck);
        read.ContinueWith(done =>
        {
            Interlocked.Decrement(ref _stuck);
            Finish(path, done.IsCompletedSuccessfully ? done.Result : SongInfo.None);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Finish(string path, SongInfo info)
    {
        _known[path] = info;
        lock (_lock)
            _queued.Remove(path);
    }

    private static SongInfo Read(string path)
    {
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes)
                return SongInfo.None;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SongInfo.None;
        }
        // Tags are a nicety: an odd or hostile file just shows its name.
        var tags = Duskride.Platform.AudioImport.SongTags.Read(path);
        return new SongInfo(tags.Title, tags.Artist, tags.Duration?.TotalSeconds);
    }
}
