using Duskride.Game.Ride;
using Duskride.Game.World;
using Duskride.Platform;
using Duskride.Platform.Ads;
using Duskride.Runtime;
using Duskride.Sim;

namespace Duskride.Integration.Tests;

/// <summary>
/// A real ride scene played through the headless runner, one frame at a time, with a scripted rider: the button
/// held or not, and a tilt that either dodges the traffic ahead or aims at it.
/// </summary>
internal sealed class RidePlay : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _data = Directory.CreateTempSubdirectory("duskride-ride-").FullName;
    private readonly StringWriter _log = new();
    private readonly StringWriter _diagnostics = new();

    public RidePlay(string scene, int seed = 3)
    {
        Runner = new SimRunner(new SimOptions
        {
            Scene = scene,
            Seconds = 0,
            Seed = seed,
            Output = _log,
            Diagnostics = _diagnostics,
            PlatformStandIns = false,
            // Every ad loads, so what happens with the video offer is the rider's choice, not the network's fill rate.
            Configure = engine => (Ads, _) = StandIns.Install(engine, _data, seed, new AdNetworkOptions { FillRate = 1, Seed = seed }),
        });
        Engine = Runner.Engine;
    }

    public SimRunner Runner { get; }

    public Engine Engine { get; }

    public AdNetworkStandIn Ads { get; private set; } = null!;

    public RawInput Raw => Engine.RawInput;

    public string Scene => Engine.Scenes.activeSceneName;

    public StageMove StageMove => Engine.World.FindFirst<StageMove>(includeInactive: true)!;

    public CarController Car => Engine.World.FindFirst<CarController>(includeInactive: true)!;

    public CollideDestroy Counter => Engine.World.FindFirst<CollideDestroy>()!;

    public StageReset Loop => Engine.World.FindFirst<StageReset>()!;

    public List<string> Diagnostics => _diagnostics.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    public List<string> Log
    {
        get
        {
            Engine.Log.Flush();
            return _log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        }
    }

    public SceneObject Obj(string path) => Engine.World.FindByPath(path) ?? throw new InvalidOperationException($"{Scene} has no object '{path}'.");

    public void Click(string path) => (Obj(path).GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' is not a button.")).Click();

    /// <summary>Plays one frame; the rider's tilt is worked out first from where the traffic is.</summary>
    public void Step(Rider rider = Rider.Still)
    {
        Raw.acceleration = new Vec3(Tilt(rider), 0, 0);
        Engine.Frame(Frame);
    }

    public void Play(float seconds, Rider rider = Rider.Still)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            Step(rider);
    }

    /// <summary>Plays until the condition holds; fails after the given seconds of play.</summary>
    public float PlayUntil(Func<bool> condition, float seconds, Rider rider = Rider.Still)
    {
        for (var i = 1; i <= (int)(seconds / Frame); i++)
        {
            Step(rider);
            if (condition())
                return i * Frame;
        }
        throw new Xunit.Sdk.XunitException($"{Scene}: the condition did not hold within {seconds} s of play.");
    }

    /// <summary>Rides at full speed past some traffic, then into it until the run ends and the die panel shows.</summary>
    public void CrashAfterScoring()
    {
        Raw.fire1Held = true;
        PlayUntil(() => StageMove.beginGame, 6);
        PlayUntil(() => Counter.playerScore > 0, 30, Rider.Dodge);
        PlayUntil(() => Car.crash, 60, Rider.Ram);
        PlayUntil(() => Obj("CrashOffer/DiePanel").ActiveSelf, 2);
    }

    private float Tilt(Rider rider)
    {
        if (rider == Rider.Still || Engine.World.FindFirst<CarController>() is not { } car)
            return 0;
        var bike = car.sceneObject.Position;
        var cars = Engine.World.FindAllWithTag("Enemy").Where(c => c.Position.z > bike.z - 1 && c.Position.z < bike.z + 70).ToList();
        float target;
        if (rider == Rider.Ram)
        {
            var nearest = cars.OrderBy(c => c.Position.z).FirstOrDefault();
            target = nearest?.Position.x ?? bike.x;
        }
        else
        {
            // The lane whose nearest car ahead is farthest away.
            float[] lanes = [-5.2f, -1.75f, 1.75f, 5.2f];
            target = lanes.OrderByDescending(x => cars.Where(c => MathF.Abs(c.Position.x - x) < 2.6f).Select(c => c.Position.z - bike.z).DefaultIfEmpty(999).Min())
                .ThenBy(x => MathF.Abs(x - bike.x)).First();
        }
        return Math.Clamp((target - bike.x) * 0.25f, -0.5f, 0.5f);
    }

    public void Dispose()
    {
        Runner.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // The games-services store may still be closing; a temp folder left behind is harmless.
        }
    }
}
