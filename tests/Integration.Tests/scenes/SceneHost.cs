using System.Diagnostics;
using Duskride.HighScores;
using Duskride.Platform;
using Duskride.Platform.Ads;
using Duskride.Platform.GameServices;
using Duskride.Platform.HighScores;
using Duskride.Runtime;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>
/// The game's real content played headless: a copy of content/ (scenes, templates, build list and settings, with
/// the sounds and models linked) in which every scene of the build list that is still missing is an empty stand-in,
/// and the desktop's ad and games-services stand-ins installed, as the game runs them. With <c>highScores</c> the
/// game's own high-score list runs in-process on 127.0.0.1 with a fresh SQLite file.
/// </summary>
public sealed class SceneHost : IDisposable
{
    private readonly string _folder;
    private readonly HighScoreServer? _server;
    private readonly HighScoreUploader? _uploader;

    public SceneHost(bool highScores = false, float frameTime = 1f / 60f, AdNetworkOptions? ads = null)
    {
        _folder = Directory.CreateTempSubdirectory("duskride-scenes-").FullName;
        var content = Path.Combine(_folder, "content");
        CopyContent(RepositoryRoot.Content(), content);
        Host = new HeadlessHost(content, seed: 3, frameTime: frameTime,
            typeof(Duskride.Game.Settings.VibrationOption).Assembly, typeof(StandIns).Assembly);
        Host.Engine.ReadBuildSettings();
        (Ads, Games) = StandIns.Install(Host.Engine, Path.Combine(_folder, "data"), seed: 3,
            ads ?? new AdNetworkOptions { Seed = 3, FillRate = 1, MinLoadSeconds = 0.2, MaxLoadSeconds = 0.3 });
        if (!highScores)
            return;
        _server = HighScoreServer.StartAsync(new HighScoreServerOptions
        {
            Urls = "http://127.0.0.1:0",
            SqlitePath = Path.Combine(_folder, "highscores.sqlite"),
        }).GetAwaiter().GetResult();
        _uploader = new HighScoreUploader(Task.FromResult<HighScoreClient?>(new HighScoreClient(_server.BaseAddress)), Host.Engine.Log);
        Host.Engine.Services.Set(_uploader);
        Host.Engine.AddTicker(_uploader);
    }

    public HeadlessHost Host { get; }

    public AdNetworkStandIn Ads { get; }

    public GamesServicesStandIn Games { get; }

    public Engine Engine => Host.Engine;

    public SceneManager Scenes => Host.Engine.Scenes;

    /// <summary>Loads a scene of the build list and builds it at once.</summary>
    public void Load(string scene)
    {
        Scenes.LoadScene(scene);
        Host.Engine.EndFrame();
        Assert.Equal(scene, Scenes.activeSceneName);
    }

    /// <summary>The runtime's diagnostics but the games services' own debug log, which the game switches on.</summary>
    public IEnumerable<string> Problems => Host.Diagnostics.Where(d => !d.StartsWith("games services: ", StringComparison.Ordinal));

    public T Widget<T>(string path) where T : Component =>
        Host.FindObject(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public void Click(string path) => Widget<Button>(path).Click();

    /// <summary>What the in-process high-score list holds, read past the game.</summary>
    public IReadOnlyList<(string Name, int Score)> ListEntries(string? board = null)
    {
        using var client = new HighScoreClient(_server!.BaseAddress);
        return client.TopAsync(100, board).GetAwaiter().GetResult().Select(e => (e.Name, e.Score)).ToList();
    }

    /// <summary>Steps frames until the condition holds: the high-score list answers over HTTP, in real time.</summary>
    public void StepUntil(Func<bool> condition, string what) => Host.StepUntil(condition, what);

    /// <summary>Lets the games-services store finish its work and the answers arrive (they come a little later, in real time).</summary>
    public void SettleGamesServices()
    {
        for (var i = 0; i < 3; i++)
        {
            Games.Drain();
            Host.StepSeconds(0.5f);
        }
    }

    private static void CopyContent(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in new[] { "build.json", "build-settings.json" })
            File.Copy(Path.Combine(from, file), Path.Combine(to, file));
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var source = Path.Combine(from, folder);
            foreach (var file in Directory.Exists(source) ? Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories) : [])
            {
                var target = Path.Combine(to, folder, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        // Sounds and models are read, never written: link them instead of copying the demo song.
        foreach (var folder in new[] { "audio", "models", "fonts" })
        {
            if (Directory.Exists(Path.Combine(from, folder)))
                Directory.CreateSymbolicLink(Path.Combine(to, folder), Path.Combine(from, folder));
        }
        Directory.CreateDirectory(Path.Combine(to, "scenes"));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(to, "build.json")));
        foreach (var name in doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!))
        {
            var file = Path.Combine(to, "scenes", name + ".json");
            if (!File.Exists(file))
                File.WriteAllText(file, $$"""{ "scene": "{{name}}", "objects": [ { "name": "StandIn" } ] }""");
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        _uploader?.Dispose();
        _server?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }
}
