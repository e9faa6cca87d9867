using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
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
    private static readonly HashSet<string> Kept =
    [
        nameof(AudioPlayer), nameof(Camera), nameof(AudioProcessor), nameof(AudioSample), nameof(Loudness),
        nameof(BeatStep), nameof(SpectrumBars), nameof(CarriedSong), nameof(PassSongToScene), nameof(SongSeed),
    ];

    /// <summary>Templates whose whole copy is kept: the road holds the spawn points and draws nothing here.</summary>
    private const string Road = "templates/beat/Track.json";

    /// <summary>
    /// The chart of <paramref name="scene"/> (a scene of the build list) on the song carried from the picking scene,
    /// which must be <paramref name="song"/>. <paramref name="progress"/> hears the fraction done now and then.
    /// </summary>
    public static SongChart Make(string contentRoot, string scene, AudioClip song, Action<float>? progress = null, CancellationToken cancellation = default)
    {
        var folder = Directory.CreateTempSubdirectory("duskride-chart-").FullName;
        try
        {
            var file = Path.Combine(folder, scene + ".json");
            File.WriteAllText(file, Strip(Path.Combine(contentRoot, "scenes", scene + ".json")));
            var engine = new Engine(new EngineOptions
            {
                ContentRoot = contentRoot,
                Deterministic = true,
                WaitForBackgroundWork = true,
                ComponentAssemblies = [typeof(ChartMaker).Assembly],
            });
            var frames = (int)Math.Ceiling(song.length / FrameSeconds) + 2;
            var frame = 0;
            var bpms = new Dictionary<string, int>(StringComparer.Ordinal);
            engine.Log.LineWritten += line =>
            {
                // The detector needs a while to settle; the song's second half says what it settled on.
                if (frame >= frames / 2 && line.EndsWith(" bpm", StringComparison.Ordinal))
                    bpms[line] = bpms.GetValueOrDefault(line) + 1;
            };
            engine.Start(file);
            if (engine.Scenes.activeSceneName.Length == 0)
                throw new InvalidOperationException($"The scene {scene} could not be built for its chart.");
            var measured = engine.World.FindFirst<Loudness>()?.audioSource ?? engine.World.FindFirst<AudioProcessor>()?.audioSource;
            var notes = new List<ChartNote>();
            var seen = new HashSet<SceneObject>();
            for (; frame < frames; frame++)
            {
                cancellation.ThrowIfCancellationRequested();
                engine.Frame(FrameSeconds);
                var all = engine.World.AllObjects;
                for (var i = 0; i < all.Count; i++)
                {
                    var o = all[i];
                    if (!o.IsAlive || (o.Tag != "Note" && o.Tag != "NoteEnemy") || !seen.Add(o))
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
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A temp folder left behind is harmless.
            }
        }
    }

    private static int? Settled(Dictionary<string, int> bpms)
    {
        if (bpms.Count == 0)
            return null;
        var line = bpms.MaxBy(p => p.Value).Key;
        return int.TryParse(line[..^4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var bpm) ? bpm : null;
    }

    /// <summary>The scene file with only what decides the notes: template copies but the road become plain objects.</summary>
    public static string Strip(string sceneFile)
    {
        var root = JsonNode.Parse(File.ReadAllText(sceneFile), documentOptions: new System.Text.Json.JsonDocumentOptions
        {
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!.AsObject();
        var contentRoot = Path.GetDirectoryName(Path.GetDirectoryName(sceneFile))!;
        var objects = new JsonArray();
        foreach (var o in root["objects"]!.AsArray())
            objects.Add(StripObject(o!.AsObject(), contentRoot));
        var stripped = new JsonObject
        {
            ["scene"] = root["scene"]?.DeepClone(),
            ["objects"] = objects,
        };
        return stripped.ToJsonString();
    }

    private static JsonObject StripObject(JsonObject o, string contentRoot)
    {
        var result = new JsonObject();
        var template = o["template"]?.GetValue<string>();
        if (template == Road)
            return (JsonObject)o.DeepClone();
        if (template is not null)
        {
            // A copy's name and tag come from its template when the scene gives none.
            var templateRoot = JsonNode.Parse(File.ReadAllText(Path.Combine(contentRoot, template)))!["object"]!;
            result["name"] = (o["name"] ?? templateRoot["name"])?.DeepClone();
            if ((o["tag"] ?? templateRoot["tag"]) is { } tag)
                result["tag"] = tag.DeepClone();
        }
        foreach (var (key, value) in o)
        {
            if (key is "template" or "components" or "children" or "comment" || result.ContainsKey(key))
                continue;
            result[key] = value?.DeepClone();
        }
        var components = new JsonArray();
        foreach (var c in o["components"]?.AsArray() ?? [])
        {
            if (c?["type"]?.GetValue<string>() is { } type && Kept.Contains(type))
                components.Add(c.DeepClone());
        }
        result["components"] = components;
        var children = new JsonArray();
        foreach (var child in o["children"]?.AsArray() ?? [])
            children.Add(StripObject(child!.AsObject(), contentRoot));
        result["children"] = children;
        return result;
    }
}
