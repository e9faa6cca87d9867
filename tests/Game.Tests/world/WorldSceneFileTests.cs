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

    [Fact]
    public void A_ride_scene_loops_the_stage_through_all_eight_sets_to_round_1()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.LoadSceneText(RideLoop, "RideLoop");
        var loop = host.Find<StageReset>()!;
        var set = (int n) => host.FindObject("Sets/S" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
        var road = host.FindObject("Road")!;

        host.Step();
        Assert.True(set(1).ActiveSelf);
        Assert.Equal(1, loop.sunOrMoon);
        Rgba.TryParseHex("#102030", out var fog1);
        Assert.Equal(fog1, host.Engine.Render.fogColor);

        host.Step(18 * 3); // six resets: three changes
        Assert.True(set(4).ActiveSelf);
        Assert.Equal(1, Enumerable.Range(1, 8).Count(n => set(n).ActiveSelf));
        Rgba.TryParseHex("#0000ff", out var fog4);
        Assert.Equal(fog4, host.Engine.Render.fogColor); // 100 × 0.02 ≥ 1: the fog jumps
        Rgba.TryParseHex("#444444", out var road4);
        Assert.Equal(road4, road.GetComponent<MeshRenderer>()!.material.color);

        host.Step(18 * 5);
        Assert.True(set(1).ActiveSelf);
        Assert.Equal(1, loop.round);
        Assert.Equal(2, road.GetComponent<Animator>()!.GetInteger("colorChange")); // eight steps of 0 → 1 → 2 → 0
        Assert.Empty(host.Diagnostics);
    }
}
