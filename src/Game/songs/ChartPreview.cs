using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// The picked song's chart before it is ridden: a strip the length of the song for each beat mode with a mark where
/// each note (gold, along its top) and each enemy note (red and wider, along its foot) will spawn, the detector's tempo and the notes per minute.
/// The charts are made on worker threads by <see cref="ChartMaker"/> from the very scenes the ride buttons load, and
/// a bar shows how far they are. A new pick replaces them. Drawn in the band <see cref="bottom"/> reference pixels
/// above the screen's foot, <see cref="height"/> high.
/// </summary>
public sealed class ChartPreview : Component, IDisposable
{
    public AudioPlayer? song;
    public string loudnessScene = "BeatLoudness";
    public string beatScene = "BeatDetect";
    public string loudnessLabel = "Loudness";
    public string beatLabel = "Beats";
    public float bottom = 200f;
    public float height = 100f;
    public float width = 980f;

    private static readonly Rgba Sheet = new(0.04f, 0.05f, 0.12f, 0.92f);
    private static readonly Rgba Track = new(1f, 1f, 1f, 0.07f);
    private static readonly Rgba Ink = new(0.93f, 0.92f, 1f, 1f);
    private static readonly Rgba Faint = new(0.72f, 0.7f, 0.86f, 1f);
    private static readonly Rgba Gold = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Rgba Spike = new(0.95f, 0.2f, 0.35f, 1f);

    private AudioClip? _clip;
    private CancellationTokenSource? _cancel;
    private Task<SongChart[]>? _making;
    private SongChart[]? _charts;
    private string[] _captions = [];
    private string _title = "";
    private string? _problem;
    private readonly float[] _progress = new float[2];

    /// <summary>The finished charts, loudness mode first (null while they are made), for the tests.</summary>
    public IReadOnlyList<SongChart>? charts => _charts;

    protected override void OnFrame()
    {
        var clip = Alive(song) && song!.clip is { IsDestroyed: false, samples: > 0 } c ? c : null;
        if (!ReferenceEquals(clip, _clip))
        {
            Forget();
            _clip = clip;
            // Named at once, so the panel says whose chart it is while the song is still filling in.
            _title = clip is null ? "" : SongName.Of(clip);
        }
        // The charts read the song from the hand-off, so they start once it carries this one, and read all of it, so
        // they wait until the import has put in every sample.
        if (_clip is { IsImportComplete: true } && _making is null && _charts is null && _problem is null && ReferenceEquals(PassSongToScene.passSong, _clip))
            Start(_clip);
        if (_making is null)
            return;
        if (Engine.Options.WaitForBackgroundWork)
            ((IAsyncResult)_making).AsyncWaitHandle.WaitOne();
        if (!_making.IsCompleted)
            return;
        if (_making.IsCompletedSuccessfully)
        {
            _charts = _making.Result;
            _captions = [Caption(_charts[0], false), Caption(_charts[1], true)];
        }
        else if (!_making.IsCanceled)
        {
            _problem = "The chart could not be made; the song still rides.";
            Log.Diagnostic($"{sceneObject.Path} (ChartPreview): the chart of {_title} failed: {_making.Exception?.GetBaseException().Message}");
        }
        _making = null;
    }

    private void Start(AudioClip clip)
    {
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        var root = Engine.Content.Root;
        var scenes = new[] { loudnessScene, beatScene };
        Array.Clear(_progress);
        _making = Task.WhenAll(scenes.Select((scene, i) =>
            Task.Run(() => ChartMaker.Make(root, scene, clip, p => Volatile.Write(ref _progress[i], p), token), token)));
    }

    // The source is cancelled before it is let go, so a worker still reading its token sees it cancelled.
    private void Forget()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _making = null;
        _charts = null;
        _problem = null;
    }

    protected override void OnDisable() => Forget();

    protected override void OnDestroy() => Forget();

    public void Dispose() => Forget();

    private static string Caption(SongChart chart, bool beats)
    {
        var perMinute = Format.Int((int)Math.Round(chart.NotesPerMinute)) + " notes a minute";
        var tempo = beats && chart.Bpm is { } bpm ? Format.Int(bpm) + " bpm  ·  " : "";
        return tempo + perMinute + "  ·  " + Format.Int(chart.Enemies) + " spikes";
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (_clip is null)
            return;
        var s = gui.Scale;
        var w = MathF.Min(width * s, gui.ScreenWidth - 40f * s);
        var x = (gui.ScreenWidth - w) / 2f;
        var y = gui.ScreenHeight - bottom * s;
        var h = height * s;
        gui.Box(new UiRect(x, y, w, h), Sheet, 14f * s);
        var inner = x + 18f * s;
        var innerW = w - 36f * s;
        gui.Label(new UiRect(inner, y + 6f * s, innerW, 24f * s), "Chart of " + _title, 17f * s, Ink);
        gui.Label(new UiRect(inner, y + 6f * s, innerW, 24f * s), SongTime.Clock((int)MathF.Ceiling(_clip.length)), 16f * s, Faint, TextAlign.Right);

        if (_problem is not null)
        {
            gui.Label(new UiRect(inner, y + 40f * s, innerW, 24f * s), _problem, 17f * s, Faint);
            return;
        }
        if (_charts is null)
        {
            var done = (Volatile.Read(ref _progress[0]) + Volatile.Read(ref _progress[1])) / 2f;
            gui.Label(new UiRect(inner, y + 36f * s, innerW, 24f * s), "Working out where the notes come…", 17f * s, Faint);
            gui.Bar(new UiRect(inner, y + 68f * s, innerW, 10f * s), done, Gold);
            return;
        }
        var labelW = 96f * s;
        // Room for three-digit counts on one line ("140 bpm  ·  212 notes a minute  ·  106 spikes").
        var captionW = 360f * s;
        var stripX = inner + labelW;
        var stripW = innerW - labelW - captionW - 12f * s;
        Row(gui, _charts[0], loudnessLabel, _captions[0], inner, y + 34f * s, labelW, stripX, stripW, captionW, s);
        Row(gui, _charts[1], beatLabel, _captions[1], inner, y + 64f * s, labelW, stripX, stripW, captionW, s);
    }

    private void Row(ImmediateGui gui, SongChart chart, string label, string caption, float x, float y, float labelW, float stripX, float stripW, float captionW, float s)
    {
        var rowH = 24f * s;
        gui.Label(new UiRect(x, y, labelW, rowH), label, 16f * s, Faint);
        gui.Box(new UiRect(stripX, y, stripW, rowH), Track, 4f * s);
        // One mark per two reference pixels at most: gold over the whole row, spikes on its lower half.
        var columns = Math.Max(1, (int)(stripW / (2f * s)));
        var length = Math.Max(0.001f, chart.Length);
        var lastGold = -1;
        var lastSpike = -1;
        foreach (var note in chart.Notes)
        {
            var column = Math.Clamp((int)(note.Time / length * columns), 0, columns - 1);
            if (note.Enemy ? column == lastSpike : column == lastGold)
                continue;
            var mx = stripX + column * stripW / columns;
            if (note.Enemy)
            {
                gui.Box(new UiRect(mx, y + rowH * 0.55f, 2f * s, rowH * 0.45f), Spike);
                lastSpike = column;
            }
            else
            {
                gui.Box(new UiRect(mx, y, 1.5f * s, rowH * 0.5f), Gold);
                lastGold = column;
            }
        }
        gui.Label(new UiRect(stripX + stripW + 12f * s, y, captionW, rowH), caption, 15f * s, Ink, TextAlign.Right);
    }
}
