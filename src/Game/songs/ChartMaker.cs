using System.Globalization;
using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// Plays a beat scene's note spawning on the song in hand, headless and as fast as it goes, and returns the chart it
/// spawned. The scene is the real scene file with only the parts that decide the notes kept (the players, the
/// spawners, the detector with its step and its bound listeners, the song's seed), at the ride's steady 60 frames a
/// second, so the chart is what the ride spawns. Everything that plays, scores, loads scenes or keeps app-wide values
/// is left out, so a chart can be made on a worker thread while the game runs.
/// </summary>
public static class ChartMaker
{
    // The float frame time the headless host steps with, so the two agree to the last bit.
    public const double FrameSeconds = 1f / 60f;

    /// <summary>The components a chart needs; nothing else of the scene is built.</summary>
    private static readonly HashSet<Type> Kept =
    [
        typeof(AudioPlayer), typeof(Camera), typeof(AudioProcessor), typeof(AudioSample), typeof(Loudness),
        typeof(BeatStep), typeof(LoudnessStep), typeof(SpectrumBars), typeof(CarriedSong), typeof(PassSongToScene), typeof(SongSeed),
    ];

    /// <summary>Templates whose whole copy is kept: the road holds the spawn points and draws nothing here.</summary>
    private const string Road = "templates/beat/Track.json";

    /// <summary>
    /// The chart of <paramref name="scene"/> (a scene of the build list) on the song carried from the picking scene,
    /// which must be <paramref name="song"/>. <paramref name="progress"/> hears the fraction done now and then.
    /// </summary>
    public static SongChart Make(string contentRoot, string scene, AudioClip song, Action<float>? progress = null, CancellationToken cancellation = default)
    {
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = contentRoot,
            Deterministic = true,
            WaitForBackgroundWork = true,
            // Every class the scene names must be known to read it, though only the ones kept here are built.
            ComponentAssemblies = ComponentTypes.GameAssemblies(),
        });
        // Read as the ride reads it, so a scene built on another (its "base") and its overrides chart as they play.
        var read = engine.Content.ReadScene(scene, SceneManager.FileOf(scene));
        var frames = (int)Math.Ceiling(song.length / FrameSeconds) + 2;
        var frame = 0;
        var bpms = new Dictionary<string, int>(StringComparer.Ordinal);
        engine.Log.LineWritten += line =>
        {
            // The detector needs a while to settle; the song's second half says what it settled on.
            if (frame >= frames / 2 && line.EndsWith(" bpm", StringComparison.Ordinal))
                bpms[line] = bpms.GetValueOrDefault(line) + 1;
        };
        engine.Start(readAhead: new SceneFile { Name = read.Name, File = read.File, Settings = new SceneSettings(), Roots = read.Roots.Select(Trimmed).ToList() });
        if (engine.Scenes.activeSceneName.Length == 0)
            throw new InvalidOperationException($"The scene {scene} could not be built for its chart.");
        var measured = engine.World.FindFirst<Loudness>()?.audioSource ?? engine.World.FindFirst<AudioProcessor>()?.audioSource;
        var notes = new List<ChartNote>();
        for (; frame < frames; frame++)
        {
            cancellation.ThrowIfCancellationRequested();
            engine.Frame(FrameSeconds);
            var all = engine.World.AllObjects;
            for (var i = 0; i < all.Count; i++)
            {
                var o = all[i];
                if (!o.IsAlive || (o.Tag != "Note" && o.Tag != "NoteEnemy"))
                    continue;
                notes.Add(new ChartNote(measured?.time ?? (float)(frame * FrameSeconds), o.Tag == "NoteEnemy"));
                // Its ride down the road changes nothing that follows; it is only work.
                engine.World.Destroy(o);
            }
            if (frame % 600 == 0)
                progress?.Invoke((float)frame / frames);
        }
        progress?.Invoke(1f);
        return new SongChart(notes, song.length, Settled(bpms));
    }

    private static int? Settled(Dictionary<string, int> bpms)
    {
        if (bpms.Count == 0)
            return null;
        var line = bpms.MaxBy(p => p.Value).Key;
        return int.TryParse(line[..^4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var bpm) ? bpm : null;
    }

    /// <summary>
    /// The object with only the components that decide the notes, and so its children; the road's copy stays whole.
    /// Each keeps its template, so references written inside a template still find that copy's objects.
    /// </summary>
    private static ObjectNode Trimmed(ObjectNode node)
    {
        if (node.Template?.path == Road)
            return node;
        var trimmed = new ObjectNode
        {
            Name = node.Name,
            Tag = node.Tag,
            Active = node.Active,
            Position = node.Position,
            Rotation = node.Rotation,
            Scale = node.Scale,
            File = node.File,
            Template = node.Template,
        };
        trimmed.Components.AddRange(node.Components.Where(c => Kept.Contains(c.Type)));
        trimmed.Children.AddRange(node.Children.Select(Trimmed));
        return trimmed;
    }
}
