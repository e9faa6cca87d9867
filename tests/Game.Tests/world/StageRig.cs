using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Tests.World;

/// <summary>
/// A stage loop built from code: the stage carries its "ResetPoint" marker 10 units ahead of the spawn point, and
/// the loop's trigger volume sits at z = 0. One frame is one physics step (0.02 s), so a reset is two frames:
/// one in which the marker arrives and the stage is put back, one in which the contact ends.
/// </summary>
internal sealed class StageRig : IDisposable
{
    public const float FrameTime = 0.02f;
    public const float MarkerAhead = 10f;

    public StageRig(Action<StageReset>? configure = null, bool withText = true)
    {
        Host = new HeadlessHost(frameTime: FrameTime);
        Spawn = Host.Add("SpawnPoint");
        Stage = Host.Add("Stage");
        Marker = Host.Add("Marker", Stage, new TriggerVolume());
        Marker.Tag = "ResetPoint";
        Marker.LocalPosition = new Vec3(0, 0, MarkerAhead);
        Sets = new SceneObject[StageReset.SetCount];
        for (var i = 0; i < Sets.Length; i++)
            Sets[i] = Host.Add("Set" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Text = withText ? Host.Add("Checkpoint", new Text { text = "CHECKPOINT" }).GetComponent<Text>() : null;
        Loop = new StageReset
        {
            stageSpawnPoint = Spawn,
            stageObject = Stage,
            stageSet1 = Sets[0],
            stageSet2 = Sets[1],
            stageSet3 = Sets[2],
            stageSet4 = Sets[3],
            stageSet5 = Sets[4],
            stageSet6 = Sets[5],
            stageSet7 = Sets[6],
            stageSet8 = Sets[7],
            fogColor1 = Fog(1),
            fogColor2 = Fog(2),
            fogColor3 = Fog(3),
            fogColor4 = Fog(4),
            fogColor5 = Fog(5),
            fogColor6 = Fog(6),
            fogColor7 = Fog(7),
            fogColor8 = Fog(8),
            checkPointText = Text,
        };
        configure?.Invoke(Loop);
        LoopObject = Host.Add("Loop", new TriggerVolume(), Loop);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public StageReset Loop { get; }
    public SceneObject LoopObject { get; }
    public SceneObject Spawn { get; }
    public SceneObject Stage { get; }
    public SceneObject Marker { get; }
    public SceneObject[] Sets { get; }
    public Text? Text { get; }

    /// <summary>A distinct fog colour per set, so a wrong pick shows.</summary>
    public static Rgba Fog(int set) => new(set / 10f, 1f - set / 10f, 0.5f, 1f);

    /// <summary>The numbers (1 to 8) of the sets that are active.</summary>
    public int[] SetsOnView() => Enumerable.Range(1, Sets.Length).Where(n => Sets[n - 1].ActiveSelf).ToArray();

    /// <summary>Carries the stage forward until its marker stands in the loop's volume, then lets the contact end.</summary>
    public void Reset(int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Stage.Position = LoopObject.Position - new Vec3(0, 0, MarkerAhead);
            Host.Step(2);
        }
    }

    /// <summary>Lets an object with another tag pass through the loop's volume.</summary>
    public void Pass(string tag)
    {
        var passer = Host.Add("Passer", new TriggerVolume());
        passer.Tag = tag;
        Host.Step(2);
        Host.World.Destroy(passer);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
