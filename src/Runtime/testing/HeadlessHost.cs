using System.Reflection;

namespace Duskride.Runtime;

/// <summary>
/// Runs the engine without a window at a fixed frame time, for tests and the headless runner: step N frames
/// and get the same result every time. It can build scenes from JSON text and objects from code.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _tempContent;

    /// <param name="contentRoot">a content folder; null makes an empty temporary one</param>
    public HeadlessHost(string? contentRoot = null, int seed = 1, float frameTime = 1f / 60f, params Assembly[] componentAssemblies)
    {
        AppStatics.ResetAll();
        if (contentRoot is null)
        {
            _tempContent = Directory.CreateTempSubdirectory("duskride-test-").FullName;
            Directory.CreateDirectory(Path.Combine(_tempContent, "scenes"));
            Directory.CreateDirectory(Path.Combine(_tempContent, "templates"));
            File.WriteAllText(Path.Combine(_tempContent, "build.json"), """{ "scenes": [] }""");
            contentRoot = _tempContent;
        }
        FrameTime = frameTime;
        Engine = new Engine(new EngineOptions
        {
            ContentRoot = contentRoot,
            Seed = seed,
            Deterministic = true,
            ComponentAssemblies = componentAssemblies.Length > 0 ? componentAssemblies : DefaultAssemblies(),
        });
        Engine.Log.Captured = [];
        Engine.Log.CapturedDiagnostics = [];
        // A content folder still without a build list (early in the game's life) builds files by path only.
        if (File.Exists(Path.Combine(contentRoot, "build.json")))
            Engine.Scenes.ReadBuildList();
        Engine.ReadBuildSettings();
    }

    public Engine Engine { get; }

    public float FrameTime { get; set; }

    public World World => Engine.World;

    public RawInput Raw => Engine.RawInput;

    public List<string> LogLines => Engine.Log.Captured!;

    public List<string> Diagnostics => Engine.Log.CapturedDiagnostics!;

    public HeadlessDevice Device => (HeadlessDevice)Engine.Device;

    /// <summary>The content folder (a temporary one unless given).</summary>
    public string ContentRoot => Engine.Content.Root;

    /// <summary>Every loaded assembly that references the runtime, so fixtures can name any component class.</summary>
    public static Assembly[] DefaultAssemblies()
    {
        // Assemblies load lazily; a fixture that names a class before any code touched its assembly must still find it.
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Duskride.*.dll"))
        {
            try
            {
                Assembly.Load(AssemblyName.GetAssemblyName(file));
            }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException)
            {
                // Not a loadable assembly; nothing to register from it.
            }
        }
        var runtime = typeof(Engine).Assembly.GetName().Name;
        return AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == runtime))
            .ToArray();
    }

    /// <summary>Writes a file into the content folder (fixtures: scenes, templates, build.json).</summary>
    public void WriteContent(string relative, string text)
    {
        var full = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        if (relative == "build.json")
            Engine.Scenes.ReadBuildList();
        if (relative == "build-settings.json")
            Engine.ReadBuildSettings();
    }

    /// <summary>Builds a scene from JSON text at once (as a load at the end of a frame would).</summary>
    public void LoadSceneText(string json, string name = "Test")
    {
        WriteContent($"scenes/{name}.json", json);
        Engine.Scenes.LoadSceneFile(Path.Combine(ContentRoot, "scenes", name + ".json"));
        Engine.EndFrame();
    }

    /// <summary>Makes a created object with the given components (fields can be set before by an initialiser).</summary>
    public SceneObject Add(string name, params Component[] components) => World.NewObject(name, null, components);

    public SceneObject Add(string name, SceneObject parent, params Component[] components) => World.NewObject(name, parent, components);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Frame(FrameTime);
    }

    /// <summary>Steps until the scaled or real clock has moved on by the given seconds.</summary>
    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for work that finishes off the frame thread (a song import,
    /// a server's answer); throws, naming <paramref name="what"/>, when it has not after <paramref name="timeout"/>
    /// (20 s of wall time by default, far beyond any normal wait, so only a hang trips it).
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, TimeSpan? timeout = null) => StepUntil(() => Step(), condition, what, timeout);

    /// <summary>The same wait for any host that steps frames its own way (the headless runner's).</summary>
    public static void StepUntil(Action step, Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        var limit = timeout ?? TimeSpan.FromSeconds(20);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit)
                throw new TimeoutException($"still waiting for {what} after {limit.TotalSeconds:0.#} s");
            step();
            // The work runs on another thread: give it the core instead of spinning frames.
            Thread.Sleep(1);
        }
    }

    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    public T? Find<T>() where T : Component => World.FindFirst<T>();

    public SceneObject? FindObject(string path) => World.FindByPath(path);

    public void Dispose()
    {
        if (_tempContent is not null)
        {
            try
            {
                Directory.Delete(_tempContent, recursive: true);
            }
            catch (IOException)
            {
                // A temp folder left behind is harmless.
            }
        }
    }
}
