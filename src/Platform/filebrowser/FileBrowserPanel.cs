using System.Globalization;
using Duskride.Runtime;

namespace Duskride.Platform.FileBrowser;

/// <summary>
/// The file-browser panel, a component in the scene. It lists folders and song files, starting in the player's
/// music folder, with parent, home, music and recent-folder buttons, a path field, and the bundled demo song
/// first. Clicking a song (or dropping a file on the window) raises <see cref="fileSelected"/> with its full path.
/// Listing and tag reading run on worker threads; the frame only swaps in finished results, so a huge or slow
/// folder shows "Loading…" instead of freezing a frame. Hiding the panel is deactivating its object.
/// </summary>
public sealed class FileBrowserPanel : Component, IFileBrowserPanel, IDisposable
{
    public string title = "Pick a song";

    /// <summary>Where the panel opens; empty for the player's music folder.</summary>
    public string startFolder = "";

    /// <summary>A song in the content folder offered at the top of every list; empty for none.</summary>
    public string demoSong = "audio/demo_song.wav";

    /// <summary>
    /// Reference pixels kept clear at the bottom of the screen for the scene's own controls (back, play): the
    /// panel and its shade stay above them, since the scene's widgets are drawn under this panel.
    /// </summary>
    public float bottomBar;

    private Task<FolderListing>? _pending;
    private CancellationTokenSource? _cancelPending;
    private Task<bool>? _demoCheck;
    private FolderListing? _listing;
    private string _pathText = "";
    private string? _message;
    private string? _folderMessage;
    private string? _status;
    private string? _picked;
    private string? _demoPath;
    private bool _showRecent;

    // Texts the panel draws every frame, kept until what they show changes.
    private RowText[] _rows = [];
    private (FolderListing?, bool, bool, int, int, int) _rowsFor;
    private (string In, int Max, string Out) _lineText = ("", 0, "");
    private (string In, int Max, string Out) _summaryText = ("", 0, "");
    private FolderListing? _summaryFor;
    private string _summary = "";
    private string? _parentOf;
    private string? _parent;
    private bool _opened;
    private float _scroll;
    private SongTagCache? _tags;
    private RecentFolders? _recent;

    public event Action<string>? fileSelected;

    /// <summary>Opens a path on a worker; tests swap in a slow one to watch a frame go on meanwhile.</summary>
    internal Func<string, CancellationToken, FolderListing> Lister { get; set; } = FolderLister.Open;

    /// <summary>The folder on show (null until the first listing arrives).</summary>
    public string? Folder => _listing?.Path;

    public FolderListing? Listing => _listing;

    public bool IsLoading => _pending is not null;

    /// <summary>The line under the list: the last problem, or what became of the last pick.</summary>
    public string? MessageLine => _message ?? _status;

    public bool DemoAvailable => _demoPath is not null && _demoCheck is null;

    public SongTagCache Tags => _tags ??= Shared<SongTagCache>();

    public RecentFolders Recent => _recent ??= Shared<RecentFolders>();

    protected override void OnStart()
    {
        _opened = true;
        Open(string.IsNullOrWhiteSpace(startFolder) ? null : startFolder);
        if (!string.IsNullOrWhiteSpace(demoSong) && Engine.Content.IsSafeRelative(demoSong))
        {
            var demo = Engine.Content.FullPath(demoSong);
            _demoPath = demo;
            _demoCheck = Task.Run(() => File.Exists(demo));
        }
    }

    protected override void OnDisable()
    {
        // A listing that finishes while the panel is hidden is not wanted any more.
        CancelListing();
        _pending = null;
    }

    public void Dispose() => CancelListing();

    // The source is cancelled before it is let go, so a superseded worker still reading its token sees it cancelled.
    private void CancelListing()
    {
        _cancelPending?.Cancel();
        _cancelPending?.Dispose();
        _cancelPending = null;
    }

    protected override void OnEnable()
    {
        // Shown again before the first listing arrived: that listing was dropped when it was hidden.
        if (_opened && _pending is null && _listing is null)
            Open(string.IsNullOrWhiteSpace(startFolder) ? null : startFolder);
    }

    /// <summary>Shows a problem on the message line (an import that failed, with the file name and the reason).</summary>
    public void ShowMessage(string message)
    {
        _message = message;
        _status = null;
    }

    /// <summary>Shows how things stand (a song opening or loaded) on the message line.</summary>
    public void ShowStatus(string status)
    {
        _status = status;
        _message = null;
    }

    /// <summary>Picks a file as the player would: raises <see cref="fileSelected"/> with its full path.</summary>
    public void Pick(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            ShowMessage($"{path}: the path is not valid");
            return;
        }
        _picked = full;
        ShowStatus($"Opening {Path.GetFileName(full)}…");
        Recent.Add(Path.GetDirectoryName(full));
        if (fileSelected is null)
            return;
        // Each listener on its own, so one that fails cannot keep the pick from the others.
        foreach (var listener in fileSelected.GetInvocationList())
        {
            try
            {
                ((Action<string>)listener)(full);
            }
            catch (Exception e)
            {
                Log.DiagnosticOnce($"{sceneObject.Path}#FileBrowserPanel.listener:{listener.Method.Name}",
                    $"{sceneObject.Path} (FileBrowserPanel): a file-selected listener failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Opens a folder (null: the music folder) or, when the path names a file, picks it. Runs on a worker.</summary>
    public void Open(string? path)
    {
        CancelListing();
        _cancelPending = new CancellationTokenSource();
        var token = _cancelPending.Token;
        var lister = Lister;
        _showRecent = false;
        _pending = Task.Run(() => lister(path ?? MusicFolder.Find(), token), token);
    }

    protected override void OnFrame()
    {
        if (_demoCheck is { IsCompleted: true } demo)
        {
            if (!demo.IsCompletedSuccessfully || !demo.Result)
                _demoPath = null;
            _demoCheck = null;
        }
        if (_pending is { IsCompleted: true } done)
        {
            _pending = null;
            if (done.IsCompletedSuccessfully)
                Apply(done.Result);
        }
        var dropped = Engine.RawInput.droppedFiles;
        if (dropped.Count > 0 && !string.IsNullOrWhiteSpace(dropped[0]))
            Open(dropped[0]);
    }

    private void Apply(FolderListing result)
    {
        if (result.IsFile)
        {
            Pick(result.Path);
            return;
        }
        if (result.Error is not null)
        {
            var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(result.Path));
            ShowMessage($"{(name.Length > 0 ? name : result.Path)}: {result.Error}");
            _folderMessage = _message;
            if (_listing is null)
                _listing = result;
            return;
        }
        // A folder that opens takes away the complaint about one that did not; an importer's message stays.
        if (ReferenceEquals(_message, _folderMessage))
            _message = null;
        _folderMessage = null;
        _listing = result;
        _pathText = result.Path;
        _scroll = 0f;
        Recent.Add(result.Path);
    }

    private T Shared<T>() where T : class, new()
    {
        if (Engine.Services.Get<T>() is { } existing)
            return existing;
        var made = new T();
        Engine.Services.Set(made);
        return made;
    }

    // ---- drawing ----

    protected override void OnGui(ImmediateGui gui)
    {
        var s = gui.Scale;
        float w = gui.ScreenWidth;
        var h = MathF.Max(200f * s, gui.ScreenHeight - MathF.Max(0f, bottomBar) * s);
        var pw = MathF.Min(980f * s, w - 40f * s);
        var ph = MathF.Min(660f * s, h - 40f * s);
        var px = (w - pw) / 2f;
        var py = (h - ph) / 2f;
        gui.Box(new UiRect(0, 0, w, h), UiPalette.Shade);
        gui.Box(new UiRect(px, py, pw, ph), UiPalette.Sheet, UiPalette.SheetRadius * s);

        var inner = px + 24f * s;
        var innerW = pw - 48f * s;
        gui.Label(new UiRect(inner, py + 16f * s, innerW, 40f * s), title, 30f * s, UiPalette.Ink);
        gui.Label(new UiRect(inner, py + 16f * s, innerW, 40f * s), "WAV, OGG, OPUS, MP3, FLAC", 16f * s, UiPalette.Faint, TextAlign.Right);

        var navY = py + 66f * s;
        DrawNavigation(gui, s, inner, navY, innerW);

        var listY = navY + 54f * s;
        var listH = py + ph - 62f * s - listY;
        DrawList(gui, s, new UiRect(inner, listY, innerW, listH));

        var footY = listY + listH + 12f * s;
        var line = MessageLine;
        if (line is not null)
            gui.Label(new UiRect(inner, footY, innerW * 0.62f, 32f * s), FitOnce(ref _lineText, line, innerW * 0.62f, 17f * s), 17f * s, _message is not null ? UiPalette.Trouble : UiPalette.Accent);
        if (_listing is { Error: null } shown && !_showRecent)
        {
            if (_summaryFor != shown)
                (_summaryFor, _summary) = (shown, Summary(shown));
            gui.Label(new UiRect(inner + innerW * 0.62f, footY, innerW * 0.38f, 32f * s), FitOnce(ref _summaryText, _summary, innerW * 0.38f, 15f * s), 15f * s, UiPalette.Faint, TextAlign.Right);
        }
    }

    private void DrawNavigation(ImmediateGui gui, float s, float x, float y, float width)
    {
        var bw = 96f * s;
        var bh = 40f * s;
        var gap = 8f * s;
        if (!ReferenceEquals(_parentOf, Folder))
            (_parentOf, _parent) = (Folder, Folder is { } here ? Path.GetDirectoryName(here) : null);
        var parent = _parent;
        if (gui.Button(new UiRect(x, y, bw, bh), "Up", 18f * s, parent is not null && !IsLoading))
            Open(parent);
        if (gui.Button(new UiRect(x + (bw + gap), y, bw, bh), "Home", 18f * s))
            Open(MusicFolder.Home);
        if (gui.Button(new UiRect(x + 2 * (bw + gap), y, bw, bh), "Music", 18f * s))
            Open(null);
        if (gui.Button(new UiRect(x + 3 * (bw + gap), y, bw, bh), _showRecent ? "Folder" : "Recent", 18f * s, Recent.Folders.Count > 0 || _showRecent))
        {
            _showRecent = !_showRecent;
            _scroll = 0f;
        }

        // Typing a path and pressing Enter opens it (a folder) or picks it (a file).
        var fieldX = x + 4 * (bw + gap) + gap;
        var hadFocus = gui.HasKeyboardFocus;
        var enter = Engine.RawInput.enterPressed;
        _pathText = gui.TextField(new UiRect(fieldX, y, x + width - fieldX, bh), _pathText, 4096, 17f * s);
        if (hadFocus && enter && !gui.HasKeyboardFocus && !string.IsNullOrWhiteSpace(_pathText))
            Open(ExpandHome(_pathText.Trim()));
    }

    private void DrawList(ImmediateGui gui, float s, UiRect area)
    {
        gui.Box(area, UiPalette.Well, 12f * s);
        var rowH = 44f * s;
        var pad = 6f * s;
        var visible = Math.Max(1, (int)((area.height - 2 * pad) / rowH));

        if (IsLoading || _listing is null)
        {
            gui.Label(area, "Loading…", 22f * s, UiPalette.Dim, TextAlign.Center);
            return;
        }
        var count = RowCount();
        if (area.Contains(Engine.RawInput.pointer) && Engine.RawInput.scrollWheel != 0f)
            _scroll -= Engine.RawInput.scrollWheel * 3f;
        _scroll = Math.Clamp(_scroll, 0f, Math.Max(0, count - visible));
        if (count == 0)
        {
            var empty = _showRecent ? "No recent folders yet" : _listing.Error is null ? "No songs or folders here" : "This folder cannot be shown";
            gui.Label(area, empty, 20f * s, UiPalette.Faint, TextAlign.Center);
            return;
        }

        var barW = count > visible ? 12f * s : 0f;
        var first = (int)_scroll;
        for (var r = 0; r < visible && first + r < count; r++)
        {
            var rect = new UiRect(area.x + pad, area.y + pad + r * rowH, area.width - 2 * pad - barW, rowH - 4f * s);
            DrawRow(gui, s, rect, first + r);
        }

        if (barW > 0)
        {
            var track = new UiRect(area.xMax - pad - 6f * s, area.y + pad, 4f * s, area.height - 2 * pad);
            gui.Box(track, new Rgba(1f, 1f, 1f, 0.08f), 2f * s);
            var thumbH = MathF.Max(24f * s, track.height * visible / count);
            var thumbY = track.y + (track.height - thumbH) * (_scroll / Math.Max(1, count - visible));
            gui.Box(new UiRect(track.x, thumbY, track.width, thumbH), new Rgba(1f, 1f, 1f, 0.35f), 2f * s);
        }
    }

    private int RowCount()
    {
        if (_showRecent)
            return Recent.Folders.Count;
        return (DemoAvailable ? 1 : 0) + _listing!.Entries.Count;
    }

    private void DrawRow(ImmediateGui gui, float s, UiRect rect, int index)
    {
        var textX = rect.x + 18f * s;
        var leftW = rect.width * 0.6f - 18f * s;
        var rightW = rect.width * 0.4f - 16f * s;
        var row = Row(index, Chars(leftW, 19f * s), Chars(rightW, 15f * s));
        if (gui.Button(rect, "", 18f * s))
            Activate(index);
        if (row.Path is not null && row.Path == _picked)
            gui.Box(new UiRect(rect.x + 4f * s, rect.y + 9f * s, 4f * s, rect.height - 18f * s), UiPalette.Accent, 2f * s);
        gui.Label(new UiRect(textX, rect.y, leftW, rect.height), row.Primary, 19f * s, row.Ink);
        gui.Label(new UiRect(rect.x + rect.width * 0.6f, rect.y, rightW, rect.height), row.Secondary, 15f * s, UiPalette.Dim, TextAlign.Right);
    }

    /// <summary>
    /// A row's texts, fitted to their widths. The panel is drawn every frame, so they are made once per listing and
    /// width (a song's again once its tags have been read) rather than in every frame.
    /// </summary>
    private RowText Row(int index, int primaryChars, int secondaryChars)
    {
        var key = (_listing, _showRecent, DemoAvailable, Recent.Folders.Count, primaryChars, secondaryChars);
        var count = RowCount();
        if (key != _rowsFor || _rows.Length != count)
        {
            _rowsFor = key;
            _rows = new RowText[count];
        }
        ref var row = ref _rows[index];
        if (row.Primary is null || (!row.Final && row.Path is { } song && Tags.Get(song) is not null))
        {
            var (primary, secondary, ink, path, final) = Describe(index);
            row = new RowText(Fit(primary, primaryChars), Fit(secondary, secondaryChars), ink, path, final);
        }
        else if (!row.Final && row.Path is { } waiting)
        {
            // Asked again each frame it is on screen, as a visible row should be, in case the queue let it go.
            Tags.Want(waiting);
        }
        return row;
    }

    private (string Primary, string Secondary, Rgba Ink, string? Path, bool Final) Describe(int index)
    {
        if (_showRecent)
        {
            var folder = Recent.Folders[index];
            return (folder, "recent", UiPalette.FolderInk, folder, true);
        }
        if (DemoAvailable && index == 0)
            return ("Demo song", "comes with the game", UiPalette.Accent, _demoPath!, true);
        var entry = _listing!.Entries[index - (DemoAvailable ? 1 : 0)];
        switch (entry.Kind)
        {
            case EntryKind.Folder:
                return (entry.DisplayName + "/", entry.Note ?? "folder", UiPalette.FolderInk, entry.FullPath, true);
            case EntryKind.Song:
                var (primary, secondary) = SongText(entry);
                return (primary, secondary, UiPalette.Ink, entry.FullPath, Tags.Get(entry.FullPath) is not null);
            default:
                return (entry.DisplayName, entry.Note ?? "cannot be opened", UiPalette.Faint, entry.FullPath, true);
        }
    }

    private void Activate(int index)
    {
        if (_showRecent)
        {
            Open(Recent.Folders[index]);
            return;
        }
        if (DemoAvailable && index == 0)
        {
            Pick(_demoPath!);
            return;
        }
        var entry = _listing!.Entries[index - (DemoAvailable ? 1 : 0)];
        switch (entry.Kind)
        {
            case EntryKind.Folder:
                Open(entry.FullPath);
                break;
            case EntryKind.Song:
                Pick(entry.FullPath);
                break;
            default:
                ShowMessage($"{entry.DisplayName}: {entry.Note ?? "cannot be opened"}");
                break;
        }
    }

    private (string Primary, string Secondary) SongText(FolderEntry entry)
    {
        var size = SongFiles.Size(entry.Size);
        if (Tags.Get(entry.FullPath) is not { } info)
        {
            Tags.Want(entry.FullPath);
            return (entry.DisplayName, size);
        }
        var parts = new List<string>(3);
        if (info.Artist is { } artist)
            parts.Add(artist);
        if (info.Seconds is { } seconds)
            parts.Add(SongFiles.Length(seconds));
        parts.Add(size);
        return (info.Title is { } title ? BidiText.Isolated(title) : entry.DisplayName, string.Join(", ", parts));
    }

    private static string Summary(FolderListing listing)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{listing.Folders:N0} {(listing.Folders == 1 ? "folder" : "folders")}, {listing.Songs:N0} {(listing.Songs == 1 ? "song" : "songs")}");
        return listing.Note is null ? text : text + " (" + listing.Note + ")";
    }

    /// <summary>How many characters fit a width, roughly: the font is about half as wide as it is high.</summary>
    private static int Chars(float width, float fontSize) => Math.Max(4, (int)(width / (fontSize * 0.52f)));

    private static string Fit(string text, int max) => text.Length <= max ? text : text[..(max - 1)] + "…";

    /// <summary>A footer text fitted to its width, made again only when the text or the width changes.</summary>
    private static string FitOnce(ref (string In, int Max, string Out) cache, string text, float width, float fontSize)
    {
        var max = Chars(width, fontSize);
        if (!ReferenceEquals(cache.In, text) || cache.Max != max)
            cache = (text, max, Fit(text, max));
        return cache.Out;
    }

    private static string ExpandHome(string path) =>
        path == "~" ? MusicFolder.Home : path.StartsWith("~/", StringComparison.Ordinal) ? Path.Combine(MusicFolder.Home, path[2..]) : path;
}
