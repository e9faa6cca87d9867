using Duskride.Game.Ride;
using Duskride.Game.World;
using Duskride.Platform;
using Duskride.Platform.Ads;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Scenes;

/// <summary>
/// A real ride scene from the repository's content folder, played on a headless host, with short names for the parts
/// a scripted player touches.
/// </summary>
internal sealed class RideScene : IDisposable
{
    public RideScene(string scene, int seed = 3)
    {
        Host = new HeadlessHost(ContentFolder, seed: seed, componentAssemblies: typeof(StageMove).Assembly);
        _data = Directory.CreateTempSubdirectory("duskride-ride-").FullName;
        // Every ad loads, so a test decides what the player does with the video offer, not the network's fill rate.
        (Ads, _) = StandIns.Install(Host.Engine, _data, seed, new AdNetworkOptions { FillRate = 1, Seed = seed });
        Host.Engine.Start(scene);
    }

    /// <summary>The repository's content folder, found above the test's output folder.</summary>
    public static string ContentFolder { get; } = FindContent();

    private readonly string _data;

    public HeadlessHost Host { get; }

    public AdNetworkStandIn Ads { get; }

    public StageMove StageMove => Host.World.FindFirst<StageMove>(includeInactive: true)!;
    public CarController Car => Host.World.FindFirst<CarController>(includeInactive: true)!;
    public CollideDestroy Counter => Host.Find<CollideDestroy>()!;
    public StageReset Loop => Host.Find<StageReset>()!;
    public SceneObject Vehicle => Obj("Vehicle");

    public string Active => Host.Engine.Scenes.activeSceneName;

    public SceneObject Obj(string path) => Host.FindObject(path) ?? throw new InvalidOperationException($"The scene has no object '{path}'.");

    public Button Button(string path) => Obj(path).GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' is not a button.");

    public int StepUntil(Func<bool> condition, float seconds)
    {
        var limit = (int)(seconds * 60);
        for (var i = 1; i <= limit; i++)
        {
            Host.Step();
            if (condition())
                return i;
        }
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {seconds} s of play.");
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // The games-services file may still be open on a slow machine; a temp folder left behind is harmless.
        }
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json")))
                return candidate;
        }
        throw new InvalidOperationException("No content folder with a build.json above " + AppContext.BaseDirectory);
    }
}
