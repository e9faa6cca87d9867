using System.Globalization;

namespace Duskride.Platform.FileBrowser;

/// <summary>
/// Lists one folder for the panel, off the frame thread: folders and song files, sorted, with sizes. Odd entries
/// are shown with a note rather than failing the listing: broken links, link loops, names that are not valid
/// UTF-8. Nothing is followed recursively, so no folder layout can make a listing run away.
/// </summary>
public static class FolderLister
{
    /// <summary>Beyond this the rest of a folder is left out, with a note.</summary>
    public const int MaxEntries = 100_000;

    private static readonly EnumerationOptions Options = new()
    {
        IgnoreInaccessible = false,
        AttributesToSkip = 0,
        ReturnSpecialDirectories = false,
        RecurseSubdirectories = false,
    };

    public static FolderListing Open(string path, CancellationToken cancellation) => Open(path, MaxEntries, cancellation);

    public static FolderListing Open(string path, int maxEntries, CancellationToken cancellation)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Failed(path, "the path is not valid");
        }
        try
        {
            var link = new FileInfo(full);
            if (link.LinkTarget is not null)
            {
                // Open a linked folder at its real place, so a link that leads back up never grows the path.
                FileSystemInfo? target;
                try
                {
                    target = link.ResolveLinkTarget(returnFinalTarget: true);
                }
                catch (IOException)
                {
                    return Failed(full, "the link leads round in a loop");
                }
                if (target is not null && Directory.Exists(target.FullName))
                    return List(new DirectoryInfo(target.FullName), maxEntries, cancellation);
                if (target is not null && File.Exists(target.FullName))
                    return new FolderListing { Path = full, IsFile = true };
                return Failed(full, "the link leads nowhere");
            }
            if (File.Exists(full))
                return new FolderListing { Path = full, IsFile = true };
            var dir = new DirectoryInfo(full);
            if (!dir.Exists)
                return Failed(full, "this folder does not exist");
            return List(dir, maxEntries, cancellation);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (UnauthorizedAccessException)
        {
            return Failed(full, "cannot open this folder: permission denied");
        }
        catch (DirectoryNotFoundException)
        {
            return Failed(full, "this folder does not exist");
        }
        catch (IOException)
        {
            return Failed(full, "cannot open this folder: the disk reported an error");
        }
    }

    private static FolderListing List(DirectoryInfo dir, int maxEntries, CancellationToken cancellation)
    {
        var entries = new List<FolderEntry>();
        int others = 0, unavailable = 0, unsupported = 0, seen = 0;
        var truncated = false;
        foreach (var info in dir.EnumerateFileSystemInfos("*", Options))
        {
            if ((++seen & 511) == 0)
                cancellation.ThrowIfCancellationRequested();
            if (info.Name.StartsWith('.'))
                continue;
            if (entries.Count >= maxEntries)
            {
                truncated = true;
                break;
            }
            var entry = Classify(info);
            if (entry is null)
            {
                others++;
                continue;
            }
            if (entry.Kind == EntryKind.Unavailable)
                unavailable++;
            if (entry.Kind == EntryKind.Unsupported)
                unsupported++;
            entries.Add(entry);
        }
        cancellation.ThrowIfCancellationRequested();
        entries.Sort(static (a, b) =>
        {
            var byKind = a.Kind.CompareTo(b.Kind);
            return byKind != 0 ? byKind : NaturalOrder.Instance.Compare(a.Name, b.Name);
        });
        var notes = new List<string>();
        if (truncated)
            notes.Add(string.Create(CultureInfo.InvariantCulture, $"only the first {maxEntries:N0} entries are shown"));
        if (unavailable > 0)
            notes.Add(Count(unavailable, "entry", "entries") + " cannot be opened");
        if (unsupported > 0)
            notes.Add(Count(unsupported, "AAC file", "AAC files") + " cannot be played");
        if (others > 0)
            notes.Add(others == 1 ? "1 file is not a song" : Count(others, "", "files are") + " not songs");
        return new FolderListing
        {
            Path = dir.FullName,
            Entries = entries,
            Note = notes.Count > 0 ? string.Join("; ", notes) : null,
            Folders = entries.Count(e => e.Kind == EntryKind.Folder),
            Songs = entries.Count(e => e.Kind == EntryKind.Song),
        };
    }

    /// <summary>A folder, a song, an odd entry with its note, or null for a file that is not a song.</summary>
    private static FolderEntry? Classify(FileSystemInfo info)
    {
        var name = info.Name;
        var song = SongFiles.IsSong(name) || SongFiles.IsAac(name);
        // Names are decoded as UTF-8; bytes that are not turn into U+FFFD, and that name no longer opens the file.
        if (name.Contains('\uFFFD', StringComparison.Ordinal))
        {
            info.Refresh();
            if (!info.Exists)
                return info is DirectoryInfo || song ? new FolderEntry(name, info.FullName, EntryKind.Unavailable, 0, "the name is not valid UTF-8") : null;
        }
        if (info.Attributes.HasFlag(FileAttributes.ReparsePoint))
            return ClassifyLink(info, song);
        if (info is DirectoryInfo)
            return new FolderEntry(name, info.FullName, EntryKind.Folder);
        return song ? SongEntry(name, info.FullName, info) : null;
    }

    /// <summary>
    /// A song-named file as a row: a pipe, device or socket is told by its type, never opened, since opening a pipe
    /// waits for ever; an AAC file is listed with the reason it does not play.
    /// </summary>
    private static FolderEntry SongEntry(string name, string fullPath, FileSystemInfo file)
    {
        if (Duskride.Platform.AudioImport.SpecialFiles.Describe(fullPath) is { } kind)
            return new FolderEntry(name, fullPath, EntryKind.Unavailable, 0, kind + ", not a file");
        if (SongFiles.IsAac(name))
            return new FolderEntry(name, fullPath, EntryKind.Unsupported, SizeOf(file), SongFiles.AacNote);
        return new FolderEntry(name, fullPath, EntryKind.Song, SizeOf(file));
    }

    private static FolderEntry? ClassifyLink(FileSystemInfo link, bool song)
    {
        FileSystemInfo? target;
        try
        {
            target = link.ResolveLinkTarget(returnFinalTarget: true);
        }
        catch (IOException)
        {
            return new FolderEntry(link.Name, link.FullName, EntryKind.Unavailable, 0, "the link leads round in a loop");
        }
        catch (UnauthorizedAccessException)
        {
            return new FolderEntry(link.Name, link.FullName, EntryKind.Unavailable, 0, "the link cannot be followed: permission denied");
        }
        if (target is null)
            return null;
        if (Directory.Exists(target.FullName))
            return new FolderEntry(link.Name, link.FullName, EntryKind.Folder, 0, "link");
        if (!File.Exists(target.FullName))
            return new FolderEntry(link.Name, link.FullName, EntryKind.Unavailable, 0, "the link leads nowhere");
        return song ? SongEntry(link.Name, link.FullName, new FileInfo(target.FullName)) : null;
    }

    private static long SizeOf(FileSystemInfo info)
    {
        try
        {
            return info is FileInfo f ? f.Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static string Count(int n, string one, string many) =>
        n.ToString("N0", CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);

    private static FolderListing Failed(string path, string error) => new() { Path = path, Error = error };
}
