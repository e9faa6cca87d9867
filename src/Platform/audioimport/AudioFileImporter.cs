using Duskride.Platform.FileBrowser;
using Duskride.Runtime;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// The audio file importer, a component in the scene. <see cref="Import"/> decodes the file on a worker thread
/// through the platform's <see cref="ISongDecoder"/> (plain WAV files without one); the frame loop polls the
/// worker once a frame and takes the finished clip over whole, so <see cref="isDone"/>, <see cref="clip"/> and
/// <see cref="error"/> change only on the frame thread. A later pick cancels the earlier one. A file that
/// cannot be played is shown on the panel by name and reason, and the importer waits for the next pick.
/// In the game the clip is handed over as soon as its opening is decoded, and the rest fills in ahead of the play
/// position (the clip's <see cref="AudioClip.ImportComplete"/> says when it is whole); a scripted run that waits for
/// background work takes it whole, so its log does not depend on the machine.
/// </summary>
public sealed class AudioFileImporter : Component, IAudioFileImporter, IDisposable
{
    /// <summary>The panel that shows what became of a pick; the first live file-browser panel when not set.</summary>
    public IFileBrowserPanel? panel;

    /// <summary>
    /// The shortest song this scene takes, in seconds: a song over before the countdown's GO or the start delay ends
    /// would end the ride before it began. The default covers every scene of the game (the ride's countdown reaches
    /// GO after 4.2 s; the beat scenes start the heard song 2 s after the import, 4 s by default).
    /// </summary>
    public float shortestSong = SafeShortestSong;

    public const float SafeShortestSong = 5f;

    private Task<SongDecodeResult>? _running;
    private CancellationTokenSource? _cancel;
    private string _runningPath = "";
    private Filling? _filling;

    /// <summary>A clip handed over before it was whole, with the decode that is still filling it.</summary>
    private sealed record Filling(AudioClip Clip, Task<string?> Remaining, CancellationTokenSource Cancel, string Path);

    public bool isDone { get; private set; }

    public AudioClip? clip { get; private set; }

    public string? error { get; private set; }

    /// <summary>An import is under way.</summary>
    public bool isImporting => _running is not null;

    /// <summary>The worker has returned (its result is taken over on the next frame).</summary>
    internal bool WorkerFinished => _running?.IsCompleted ?? true;

    public void Import(string path)
    {
        CancelImport();
        // A song given up for this one stops decoding; one still in use (carried on, say) is left to finish.
        if (_filling is { Clip.IsDestroyed: true })
            _filling.Cancel.Cancel();
        _cancel = new CancellationTokenSource();
        isDone = false;
        error = null;
        _runningPath = path ?? "";
        var decoder = Engine.Services.Get<ISongDecoder>();
        var token = _cancel.Token;
        var file = _runningPath;
        var early = !Engine.Options.WaitForBackgroundWork;
        _running = Task.Run(() => SongFileDecoding.Decode(decoder, file, token, early), CancellationToken.None);
    }

    // Starting the worker pool costs a few milliseconds once; paid at scene start, the first pick's frame stays short.
    protected override void OnStart() => _ = Task.Run(static () => { });

    protected override void OnFrame()
    {
        WatchFilling();
        // A scripted run must not depend on how fast this machine decodes.
        if (Engine.Options.WaitForBackgroundWork)
            _running?.Wait();
        if (_running is not { IsCompleted: true } finished)
            return;
        _running = null;
        // Decode never throws; a fault here is a bug in a decoder, reported like any unreadable file.
        var result = finished.IsCompletedSuccessfully
            ? finished.Result
            : new SongDecodeResult(null, "the file could not be read");
        var name = Path.GetFileName(_runningPath);
        if (result.Clip is { } decoded && result.Error is null && decoded.length < shortestSong)
        {
            result = new SongDecodeResult(null, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"shorter than the {shortestSong:0.#} s countdown and start delay"));
        }
        if (result is { Clip: { } song, Error: null })
        {
            if (result.Remaining is { } remaining)
            {
                // The clip may outlive this scene (carried into the next), so its decode is no longer this pick's to cancel.
                _filling = new Filling(song, remaining, _cancel!, _runningPath);
                _cancel = null;
            }
            clip = song;
            isDone = true;
            error = null;
            if (Panel() is FileBrowserPanel browser)
                browser.ShowStatus($"{name} loaded ({SongFiles.Length(song.length)})");
            return;
        }
        clip = null;
        error = result.Error ?? "the file could not be read";
        Log.Diagnostic($"The song {_runningPath} was not imported: {error}");
        Panel()?.ShowMessage($"{name}: {error}");
    }

    /// <summary>Tells the player when the part of a song decoded after its hand-over turned out unreadable.</summary>
    private void WatchFilling()
    {
        if (_filling is not { Remaining.IsCompleted: true } done)
            return;
        _filling = null;
        done.Cancel.Dispose();
        var problem = done.Remaining.IsCompletedSuccessfully ? done.Remaining.Result : "the file could not be read";
        if (problem is null || done.Clip.IsDestroyed)
            return;
        Log.Diagnostic($"The song {done.Path} was cut off: {problem}");
        Panel()?.ShowMessage($"{Path.GetFileName(done.Path)}: {problem}; the rest of it is silent");
    }

    // A clip already handed over keeps its own source: it may be carried into the next scene while it still fills in.
    protected override void OnDestroy() => CancelImport();

    public void Dispose() => CancelImport();

    // The source is cancelled before it is let go, so a superseded worker still reading its token sees it cancelled.
    private void CancelImport()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
    }

    private IFileBrowserPanel? Panel() => panel is not null && Alive(panel) ? panel : FindFirst<FileBrowserPanel>();
}
