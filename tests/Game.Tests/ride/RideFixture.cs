using Duskride.Game.Ride;
using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Ride;

/// <summary>
/// The fixture ride scene (fixtures/scenes/RideFixture.json) on a headless host, with short names for its parts.
/// The scene opens frozen by its countdown, as a real ride does; <see cref="Go"/> starts the run at once instead.
/// </summary>
internal sealed class RideFixture : IDisposable
{
    public const string Scene = "RideFixture";

    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "ride", "fixtures");

    public RideFixture(int seed = 1, float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(seed: seed, frameTime: frameTime, componentAssemblies: typeof(StageMove).Assembly);
        foreach (var file in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (relative != $"scenes/{Scene}.json")
                Host.WriteContent(relative, File.ReadAllText(file));
        }
        Host.LoadSceneText(File.ReadAllText(Path.Combine(Root, "scenes", Scene + ".json")), Scene);
    }

    public HeadlessHost Host { get; }

    public StageMove StageMove => Host.World.FindFirst<StageMove>(includeInactive: true)!;
    public CarController Car => Host.World.FindFirst<CarController>(includeInactive: true)!;
    public SpawnEnemy Spawner => Host.World.FindFirst<SpawnEnemy>(includeInactive: true)!;
    public CollideDestroy Counter => Host.Find<CollideDestroy>()!;
    public SwapCam SwapCam => Host.Find<SwapCam>()!;
    public CountdownStart Countdown => Host.World.FindFirst<CountdownStart>(includeInactive: true)!;
    public Pausegame Pause => Host.Find<Pausegame>()!;
    public ShowVideoReward Video => Host.Find<ShowVideoReward>()!;
    public Continue Continue => Host.Find<Continue>()!;

    public SceneObject Vehicle => Obj("Vehicle");
    public SceneObject Stage => Obj("Stage");
    public SceneObject Traffic => Obj("Traffic");
    public SceneObject Camera => Obj("CameraRig/MainCamera");
    public SceneObject Needle => Obj("HUD/Speedometer/Needle");
    public SceneObject DieCanvas => Obj("DieCanvas");
    public SceneObject RewardPanel => Obj("RewardCanvas/RewardPanel");
    public Image HealthBar => Obj("HUD/HealthBar").GetComponent<Image>()!;
    public Text Score => Obj("HUD/Score").GetComponent<Text>()!;
    public AudioPlayer EngineSound => Obj("StageMover").GetComponent<AudioPlayer>()!;
    public AudioPlayer CrashSound => Vehicle.GetComponent<AudioPlayer>()!;
    public AudioPlayer SkidSound => Obj("Vehicle/Skid").GetComponent<AudioPlayer>()!;

    public Template CarTemplate => Host.Engine.Content.LoadTemplate("templates/TrafficCar.json");

    public List<SceneObject> Cars => Host.World.FindAllWithTag("Enemy");

    public SceneObject Obj(string path) => Host.FindObject(path) ?? throw new InvalidOperationException($"The fixture has no object '{path}'.");

    /// <summary>Starts the run at once, without the frozen countdown; without traffic the spawner stays idle.</summary>
    public void Go(bool traffic = false)
    {
        Countdown.CountDown();
        Host.Engine.Time.TimeScale = 1f;
        Spawner.beginGame = traffic;
    }

    /// <summary>A traffic car placed by hand: facing the vehicle (oncoming) unless told otherwise.</summary>
    public SceneObject PlaceCar(float x, float z, bool oncoming = true) =>
        Host.World.Spawn(CarTemplate, new Vec3(x, 0, z), Rotation.Euler(0, oncoming ? 180 : 0, 0));

    /// <summary>Steps until the condition holds; returns the number of frames it took, or fails after the limit.</summary>
    public int StepUntil(Func<bool> condition, int limit = 2000)
    {
        for (var i = 1; i <= limit; i++)
        {
            Host.Step();
            if (condition())
                return i;
        }
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {limit} frames.");
    }

    public void Dispose() => Host.Dispose();
}
