using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Tests.World;

/// <summary>The world components placed and filled from scene files, then played frame by frame.</summary>
public sealed class WorldSceneFileTests
{
    // The stage rolls towards the player at 50 units a second; its marker, 10 units ahead, reaches the loop's
    // volume every 9 physics steps. Two loops per set, so set 1 is back after 16 resets.
    private const string RideLoop = """
    {
      "settings": { "fogColor": "#000000" },
      "objects": [
        { "name": "SpawnPoint" },
        { "name": "Stage", "components": [ { "type": "Body", "velocity": [0, 0, -50] } ],
          "children": [ { "name": "Marker", "tag": "ResetPoint", "position": [0, 0, 10],
                          "components": [ { "type": "TriggerVolume" } ] } ] },
        { "name": "Sets", "children": [
          { "name": "S1" }, { "name": "S2" }, { "name": "S3" }, { "name": "S4" },
          { "name": "S5" }, { "name": "S6" }, { "name": "S7" }, { "name": "S8" } ] },
        { "name": "Hud", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Checkpoint", "components": [ { "type": "Text", "text": "CHECKPOINT" } ] } ] },
        { "name": "Loop", "components": [
          { "type": "TriggerVolume" },
          { "type": "StageReset", "stageSpawnPoint": "@SpawnPoint", "stageObject": "@Stage",
            "stageSet1": "@Sets/S1", "fogColor1": "#102030",
            "stageSet2": "@Sets/S2", "fogColor2": "#ff0000",
            "stageSet3": "@Sets/S3", "fogColor3": "#00ff00",
            "stageSet4": "@Sets/S4", "fogColor4": "#0000ff",
            "stageSet5": "@Sets/S5", "fogColor5": "#ffff00",
            "stageSet6": "@Sets/S6", "fogColor6": "#00ffff",
            "stageSet7": "@Sets/S7", "fogColor7": "#ff00ff",
            "stageSet8": "@Sets/S8", "fogColor8": "#808080",
            "smoothTimeFog": 100, "checkPointText": "@Hud/Checkpoint", "loopToChangeStage": 2, "sunOrMoon": 1 } ] },
        { "name": "Road", "components": [
          { "type": "MeshRenderer", "mesh": "plane", "material": { "color": "#ffffff" } },
          { "type": "Animator" },
          { "type": "RoadColor", "stageReset": "@Loop",
            "color1": "#111111", "color2": "#222222", "color3": "#333333", "color4": "#444444",
            "color5": "#555555", "color6": "#666666", "color7": "#777777", "color8": "#888888" },
          { "type": "ChangeColorWave", "stageReset": "@Loop" } ] }
      ]
    }
    """;

    /// <summary>
    /// The stage's own velocity brings the marker in, with no test code moving it, so the frame
    /// counts below depend on the speed, the marker's distance and the frame time given in this
    /// scene and test.
    /// </summary>
    [Fact]
    public void A_ride_scene_loops_the_stage_through_all_eight_sets_to_round_1()
    {
        // A frame of 0.02 seconds makes one frame one physics step, in which the stage moves 50 ×
        // 0.02 = 1 unit.
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.LoadSceneText(RideLoop, "RideLoop");
        var loop = host.Find<StageReset>()!;
        // Looks up a set by its number, 1 to 8; the path must match the names under Sets in the
        // scene text.
        var set = (int n) => host.FindObject("Sets/S" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
        var road = host.FindObject("Road")!;

        host.Step();
        Assert.True(set(1).ActiveSelf);
        Assert.Equal(1, loop.sunOrMoon);
        Assert.True(Rgba.TryParseHex("#102030", out var fog1));
        Assert.Equal(fog1, host.Engine.Render.fogColor);

        // One reset takes 9 frames and a change needs two, so 18 frames make one change. Three
        // changes lead from set 1 to set 4.
        host.Step(18 * 3); // six resets: three changes
        Assert.True(set(4).ActiveSelf);
        // Checking set 4 alone would pass even if the earlier sets had stayed active.
        Assert.Equal(1, Enumerable.Range(1, 8).Count(n => set(n).ActiveSelf));
        Assert.True(Rgba.TryParseHex("#0000ff", out var fog4));
        Assert.Equal(fog4, host.Engine.Render.fogColor); // 100 × 0.02 ≥ 1: the fog jumps
        Assert.True(Rgba.TryParseHex("#444444", out var road4));
        // The road must show color4 while stageSet already points at set 5.
        Assert.Equal(road4, road.GetComponent<MeshRenderer>()!.material.color);

        // Five more changes make eight in all: sets 5, 6, 7 and 8, then set 1 again, which
        // completes the first round.
        host.Step(18 * 5);
        Assert.True(set(1).ActiveSelf);
        Assert.Equal(1, loop.round);
        // The wave wraps after three steps, so eight of them leave 8 mod 3 = 2.
        Assert.Equal(2, road.GetComponent<Animator>()!.GetInteger("colorChange")); // eight steps of 0 → 1 → 2 → 0
        Assert.Empty(host.Diagnostics);
    }

    /// <summary>
    /// None of these objects has the ResetPoint tag. Logo's trigger volume and the loop's are both
    /// left at the default position, so the free loop has a neighbour in its volume that it must
    /// ignore.
    /// </summary>
    private const string TitleAndRide = """
    {
      "objects": [
        { "name": "TitleCam", "components": [ { "type": "Camera" } ] },
        { "name": "Title", "components": [ { "type": "Title3D", "mainCam": "@TitleCam", "smooth": 3, "angle": 12 } ] },
        { "name": "Logo", "components": [ { "type": "Animator" }, { "type": "TriggerVolume" },
                                          { "type": "BikeTitle", "animator": "@Logo" } ] },
        { "name": "Strip", "position": [0, 0, 4], "components": [ { "type": "ModuloMove", "Axis": [1, 0, 0], "Speed": -1.5, "Modulo": 4 } ] },
        { "name": "Line", "position": [0, 0, 30],
          "components": [ { "type": "MeshRenderer", "material": { "color": "#ffffff", "floats": { "_LineSize": 0.5 } } } ] },
        { "name": "Eye", "components": [ { "type": "DistanceScaling", "renderObject": "@Line",
                                           "minDistance": 10, "maxDistance": 20, "scalingAmount": 1 } ] },
        { "name": "Bike", "tag": "Player", "components": [
          { "type": "Animator" }, { "type": "PlayerAnimation" },
          { "type": "Wheelparticle", "wheelParticle": "@Bike/Sparks", "speedparticle": "@Bike/Streaks" } ],
          "children": [ { "name": "Sparks", "components": [ { "type": "ParticleEmitter" } ] },
                        { "name": "Streaks", "components": [ { "type": "ParticleEmitter" } ] } ] },
        { "name": "Rival", "position": [2, 0, 0], "components": [ { "type": "TriggerVolume" },
          { "type": "RivalAI", "player": "@Bike", "smooth": 5, "roadLimitDimesion": 6, "timer": 0.5 } ] },
        { "name": "Spawn" },
        { "name": "Stage", "position": [0, 0, -40] },
        { "name": "Loop", "components": [ { "type": "TriggerVolume" },
          { "type": "StageResetFree", "stageSpawnPoint": "@Spawn", "stageObject": "@Stage" } ] }
      ]
    }
    """;

    [Fact]
    public void The_effects_and_the_rival_load_from_a_scene_file_and_run()
    {
        using var host = new HeadlessHost();
        host.LoadSceneText(TitleAndRide, "TitleAndRide");
        // Raw input is set before the first step and held for the whole second, so the values read
        // afterwards belong to a steady tilt and a held button.
        host.Raw.acceleration = new Vec3(-0.8f, 0.1f, -1f);
        host.Raw.fire1Held = true;
        host.StepSeconds(1f);

        // The expected pair is the scene's angle of 12 plus the raw x and y: 12 - 0.8 = 11.2 and
        // 12 + 0.1 = 12.1.
        Assert.Equal(new Vec2(11.2f, 12.1f), host.Find<Title3D>()!.direction2D);
        Assert.NotEqual(Rotation.Identity, host.FindObject("TitleCam")!.Rotation);
        Assert.False(host.FindObject("Logo")!.GetComponent<Animator>()!.GetBool("Title"));
        var strip = host.FindObject("Strip")!.Position;
        // A speed of -1.5 with a modulo of 4 keeps x between -4 and 0. The range leaves room for
        // how the frames add up to one second, and z keeps its 4 because the axis is x.
        Assert.InRange(strip.x, -4f, 0f);
        Assert.Equal(4f, strip.z);
        // The line is 30 units from the eye, beyond the maxDistance of 20, and its size must have
        // gone from the file's 0.5 to 2.
        Assert.Equal(2f, host.FindObject("Line")!.GetComponent<MeshRenderer>()!.material.GetFloat("_LineSize"), 4);
        Assert.Equal(-0.8f, host.FindObject("Bike")!.GetComponent<Animator>()!.GetFloat("Turn"));
        Assert.True(host.FindObject("Bike/Sparks")!.ActiveSelf);
        Assert.True(host.FindObject("Bike/Streaks")!.ActiveSelf);
        Assert.NotEqual(new Vec3(2, 0, 0), host.FindObject("Rival")!.Position);
        // The stage must still be where the file put it, and not at the spawn point, because no
        // tagged marker has entered the loop.
        Assert.Equal(new Vec3(0, 0, -40), host.FindObject("Stage")!.Position);
        Assert.Empty(host.Diagnostics);
    }
}
