using System.Text.Json;

namespace Duskride.Runtime;

/// <summary>
/// The build list and scene changes. A plain load takes effect at the end of the frame; a background load
/// reads the file on a worker and swaps at the end of the frame it is done. A name or index that no scene
/// bears is reported and the scene stays as it is.
/// </summary>
public sealed class SceneManager
{
    /// <summary>
    /// Copies of each template a scene's components can spawn, built while it loads: more than the notes (about 14 of
    /// one kind in the demo song) or cars (4) that are out at once, so play itself takes copies and builds none.
    /// </summary>
    internal const int PrebuiltCopies = 20;

    private readonly Engine _engine;
    private readonly List<string> _buildList = [];
    private readonly List<AsyncLoad> _asyncLoads = [];
    private SceneFile? _pendingFile;
    private string? _pendingName;
    private int _pendingIndex = -1;

    internal SceneManager(Engine engine) => _engine = engine;

    public IReadOnlyList<string> BuildList => _buildList;

    public string activeSceneName { get; private set; } = "";

    public int activeSceneIndex { get; private set; } = -1;

    public SceneSettings ActiveSettings { get; private set; } = new();

    /// <summary>The file being built right now, for error messages.</summary>
    public string? LoadingFile { get; private set; }

    /// <summary>The shortest time a background load takes, in real seconds, so a loading screen does not flash.</summary>
    public float minimumBackgroundSeconds = 0.6f;

    /// <summary>Read background loads on the frame thread (the headless runner, for repeatable runs).</summary>
    public bool synchronousBackgroundLoads;

    /// <summary>Raised after a new scene is built (the host resets per-scene state).</summary>
    public event Action<string>? sceneLoaded;

    /// <summary>
    /// Raised when a scene change has destroyed the old scene's objects and before the new scene's are created, with
    /// the old scene's name: platform stand-ins let go of what the finished scene asked for.
    /// </summary>
    public event Action<string>? sceneUnloaded;

    public bool HasPendingLoad => _pendingName is not null;

    /// <summary>Reads content/build.json: { "scenes": ["Title", "RideSun", ...] }.</summary>
    public void ReadBuildList()
    {
        _buildList.Clear();
        var file = Path.Combine(_engine.Content.Root, "build.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var s in doc.RootElement.GetProperty("scenes").EnumerateArray())
                _buildList.Add(s.GetString() ?? throw new ContentException("build.json", "", "scenes", "expected scene names"));
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            throw new ContentException("build.json", "", "scenes", $"cannot read the build list: {e.Message}");
        }
    }

    public int IndexOf(string name) => _buildList.IndexOf(name);

    public static string FileOf(string name) => $"scenes/{name}.json";

    /// <summary>Whether a scene asked for by the player or a tool names a file (a path or a .json) rather than a build-list name.</summary>
    public static bool IsFilePath(string? scene) =>
        scene is not null && (scene.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || scene.Contains('/', StringComparison.Ordinal));

    /// <summary>Asks for a scene by name; it replaces the loaded one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Diagnostic(string.IsNullOrEmpty(name)
                ? "Cannot load a scene with an empty name; the scene stays as it is."
                : $"Cannot load scene '{name}': no scene of that name is in the build list; the scene stays as it is.");
            return;
        }
        _pendingName = name;
        _pendingIndex = index;
        _pendingFile = null;
        _pendingPath = null;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _engine.Log.Diagnostic($"Cannot load scene with build index {buildIndex}: the build list has {_buildList.Count} scenes; the scene stays as it is.");
            return;
        }
        LoadScene(_buildList[buildIndex]);
    }

    /// <summary>Loads a scene file outside the build list (the headless runner and tests).</summary>
    public void LoadSceneFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        _pendingName = name;
        _pendingIndex = IndexOf(name);
        _pendingFile = null;
        _pendingPath = path;
    }

    private string? _pendingPath;

    /// <summary>Runs a scene read beforehand (and perhaps trimmed by the caller) at the end of this frame.</summary>
    public void LoadScene(SceneFile file)
    {
        _pendingName = file.Name;
        _pendingIndex = IndexOf(file.Name);
        _pendingFile = file;
        _pendingPath = null;
    }

    /// <summary>Starts a background load of a scene by build index. Returns null (and reports it) for an index no scene bears.</summary>
    public AsyncLoad? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _engine.Log.Diagnostic($"Cannot load scene with build index {buildIndex} in the background: the build list has {_buildList.Count} scenes; the scene stays as it is.");
            return null;
        }
        var name = _buildList[buildIndex];
        var load = new AsyncLoad(buildIndex, name) { StartedAt = _engine.Time.RealtimeSinceStartupDouble };
        var content = _engine.Content;
        if (synchronousBackgroundLoads)
        {
            try
            {
                load.Reading = Task.FromResult(content.ReadScene(name, FileOf(name)));
            }
            catch (ContentException e)
            {
                load.Reading = Task.FromException<SceneFile>(e);
            }
            load.ReadFraction = 1;
        }
        else
        {
            load.Reading = Task.Run(() => content.ReadScene(name, FileOf(name), new SyncProgress(load)));
        }
        _asyncLoads.Add(load);
        return load;
    }

    public AsyncLoad? LoadSceneAsync(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Diagnostic($"Cannot load scene '{name}' in the background: no scene of that name is in the build list; the scene stays as it is.");
            return null;
        }
        return LoadSceneAsync(index);
    }

    private sealed class SyncProgress(AsyncLoad load) : IProgress<float>
    {
        public void Report(float value) => load.ReadFraction = value;
    }

    /// <summary>Moves background loads on; called at the start of each frame.</summary>
    internal void UpdateBackgroundLoads()
    {
        for (var i = 0; i < _asyncLoads.Count; i++)
        {
            var load = _asyncLoads[i];
            var elapsed = _engine.Time.RealtimeSinceStartupDouble - load.StartedAt;
            var timeFraction = minimumBackgroundSeconds <= 0 ? 1f : (float)Math.Min(1, elapsed / minimumBackgroundSeconds);
            var read = load.Reading!.IsCompleted ? 1f : load.ReadFraction;
            var ready = load.Reading.IsCompleted && timeFraction >= 1f;
            // A loading bar shows a full 0.9 for one frame before the load reports done.
            if (!load.Reading.IsFaulted && (!ready || load.progress < 0.9f))
            {
                load.progress = ready ? 0.9f : Math.Min(read, timeFraction) * 0.9f;
                continue;
            }
            if (!ready)
                continue;
            _asyncLoads.RemoveAt(i);
            i--;
            if (load.Reading.IsFaulted)
            {
                var e = load.Reading.Exception?.InnerException;
                load.error = e?.Message ?? "unknown error";
                _engine.Log.Diagnostic($"Cannot load scene '{load.sceneName}' in the background: {load.error}; the scene stays as it is.");
                continue;
            }
            load.progress = 1f;
            load.isDone = true;
            // The first finished load of the frame wins, as a plain load asked for later would.
            _pendingName ??= load.sceneName;
            if (_pendingName == load.sceneName && _pendingFile is null)
            {
                _pendingIndex = load.buildIndex;
                _pendingFile = load.Reading.Result;
            }
        }
    }

    /// <summary>At the end of the frame: replaces the scene if a load was asked for.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pendingName is null)
            return;
        var name = _pendingName;
        var index = _pendingIndex;
        var file = _pendingFile;
        var path = _pendingPath;
        _pendingName = null;
        _pendingFile = null;
        _pendingPath = null;
        _pendingIndex = -1;
        try
        {
            file ??= _engine.Content.ReadScene(name, path ?? FileOf(name));
        }
        catch (ContentException e)
        {
            _engine.Log.Diagnostic($"Cannot load scene '{name}': {e.Message}; the scene stays as it is.");
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _engine.Log.Diagnostic($"Cannot load scene '{name}': {e.GetType().Name}: {e.Message}; the scene stays as it is.");
            return;
        }
        Replace(file, index);
    }

    private void Replace(SceneFile file, int index)
    {
        // Build first: a scene that fails to build leaves the old one running instead of a black screen.
        List<SceneObject> built;
        LoadingFile = file.File;
        try
        {
            built = _engine.Content.PrepareScene(_engine.World, file);
        }
        catch (ContentException e)
        {
            _engine.Log.Diagnostic($"Cannot build scene '{file.Name}': {e.Message}; the scene stays as it is.");
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Bad content must never stop the game, whatever it trips over while the scene is built.
            _engine.Log.Diagnostic($"Cannot build scene '{file.Name}' ({file.File}): {e.GetType().Name}: {e.Message}; the scene stays as it is.");
            return;
        }
        finally
        {
            LoadingFile = null;
        }
        var finished = activeSceneName;
        _engine.World.DestroyAllExcept(built);
        sceneUnloaded?.Invoke(finished);
        _asyncLoads.Clear();
        _engine.Ui.Clear();
        activeSceneName = file.Name;
        activeSceneIndex = index;
        ActiveSettings = file.Settings;
        _engine.Render.ApplyLook(file.Settings);
        // While the scene loads, not in its first frames of play: the copies its notes and traffic will be spawned
        // from, and room in the world's lists for all of them and for the scene's objects not switched on yet.
        var (objects, components) = _engine.Content.PrebuildSpawns(built, PrebuiltCopies);
        _engine.World.Activate(built);
        var waiting = 0;
        foreach (var obj in built)
        {
            if (!obj.Created)
                waiting += obj.Components.Count;
        }
        _engine.World.Reserve(objects, components + waiting);
        sceneLoaded?.Invoke(file.Name);
    }
}
