using System.Collections.Concurrent;
using System.Text.Json;

namespace Duskride.Desktop;

/// <summary>
/// The OBJ models a scene names, read on worker threads while the window opens, so the first frame only uploads
/// them. The scene file and the templates it uses are walked for every string that names a model; what the walk
/// misses (or a model asked for before its read is done) is simply read when the renderer asks, as without it.
/// </summary>
public sealed class ModelPrefetch
{
    private readonly ConcurrentDictionary<string, Task<ObjRead>> _reads = new(StringComparer.Ordinal);
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string _contentRoot;

    private ModelPrefetch(string contentRoot) => _contentRoot = contentRoot;

    /// <summary>
    /// Starts reading the models of the scene the game opens with: <paramref name="scene"/> as given on the command line
    /// (a build-list name or a scene file), or the build list's first.
    /// </summary>
    public static ModelPrefetch ForFirstScene(string contentRoot, string? scene)
    {
        var prefetch = new ModelPrefetch(contentRoot);
        prefetch.Walked = Task.Run(() =>
        {
            if (SceneFile(contentRoot, scene) is { } file)
                prefetch.Walk(file);
        });
        return prefetch;
    }

    /// <summary>Done when the scene and its templates have been walked and every read they name has started.</summary>
    public Task Walked { get; private set; } = Task.CompletedTask;

    /// <summary>The model names the walk found, in no particular order.</summary>
    public ICollection<string> Names => _reads.Keys;

    /// <summary>
    /// The read of <paramref name="name"/> if the walk started one, waited for; null when it did not (the caller
    /// reads the file itself). Each read is handed out once, so its arrays go with the mesh built from them.
    /// </summary>
    public ObjRead? Take(string name)
    {
        // The walk takes a few milliseconds; a model asked for earlier waits for it rather than being read twice.
        Walked.GetAwaiter().GetResult();
        return _reads.TryRemove(name, out var read) ? read.GetAwaiter().GetResult() : null;
    }

    /// <summary>The scene's file under the content folder (or an absolute one), as the engine finds it; null when the build list cannot be read.</summary>
    private static string? SceneFile(string contentRoot, string? scene)
    {
        if (scene is null)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(contentRoot, "build.json")), Options);
                return doc.RootElement.TryGetProperty("scenes", out var list) && list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > 0
                    && list[0].GetString() is { } first ? Duskride.Runtime.SceneManager.FileOf(first) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
            {
                return null;
            }
        }
        if (!Duskride.Runtime.SceneManager.IsFilePath(scene))
            return Duskride.Runtime.SceneManager.FileOf(scene);
        return File.Exists(Path.Combine(contentRoot, scene)) ? scene : Path.GetFullPath(scene);
    }

    private void Walk(string sceneFile)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>();
        pending.Push(sceneFile);
        while (pending.Count > 0)
        {
            var file = pending.Pop();
            if (!seen.Add(file))
                continue;
            foreach (var named in Strings(Path.Combine(_contentRoot, file)))
            {
                // Only plain paths inside the content folder, as the renderer and the scene loader accept.
                if (Path.IsPathRooted(named) || named.Split('/', '\\').Contains(".."))
                    continue;
                if (named.EndsWith(".obj", StringComparison.OrdinalIgnoreCase))
                    _reads.GetOrAdd(named, n => Task.Run(() => Read(n)));
                else if (named.StartsWith("templates/", StringComparison.Ordinal) && named.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    pending.Push(named);
            }
        }
    }


    private ObjRead Read(string name) => ObjRead.Of(Path.Combine(_contentRoot, name));

    /// <summary>Every string value in a JSON file; none when it cannot be read (the scene's own loader reports that).</summary>
    private static List<string> Strings(string path)
    {
        var found = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), Options);
            Collect(doc.RootElement, found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Left to the scene loader, which says what is wrong with the file.
        }
        return found;
    }

    private static void Collect(JsonElement e, List<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                into.Add(e.GetString()!);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    Collect(p.Value, into);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    Collect(item, into);
                break;
        }
    }
}
