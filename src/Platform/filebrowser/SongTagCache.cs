using System.Collections.Concurrent;

namespace Duskride.Platform.FileBrowser;

/// <summary>
/// Title, artist and length of song files, read by TagLibSharp on one background worker and kept for the app
/// run. The panel asks for the rows it shows; the newest requests are served first, so scrolling through a
/// large folder reads what is on screen rather than what scrolled past.
/// </summary>
public sealed class SongTagCache
{
    /// <summary>Tags of files larger than this are not read; no song of 30 minutes needs it.</summary>
    private const long MaxFileBytes = 1L << 30;

    private const int MaxWaiting = 256;

    private readonly ConcurrentDictionary<string, SongInfo> _known = new(StringComparer.Ordinal);
    private readonly List<string> _waiting = [];
    private readonly HashSet<string> _queued = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private bool _working;

    /// <summary>Replaced by tests; reads one file's tags and never throws.</summary>
    internal Func<string, SongInfo> Reader { get; set; } = Read;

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
            _known[next] = Reader(next);
            lock (_lock)
                _queued.Remove(next);
        }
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
