/*
 * Takes the engine through its whole path once without the HeadlessHost helper: content files on
 * disk, Start, three frames, then a look at the component that was built. It covers field filling,
 * object references, world positions and callback order together.
 */
namespace Duskride.Runtime.Tests;

public sealed class SmokeTests
{
    private sealed class Counter : Component
    {
        public int frames;
        public float speed = 1;
        public SceneObject? target;
        public List<string> calls = [];

        protected override void OnCreate() => calls.Add("create");
        protected override void OnEnable() => calls.Add("enable");
        protected override void OnStart() => calls.Add("start");
        protected override void OnFrame() => frames++;
    }

    [Fact]
    public void A_scene_file_builds_and_runs_frames()
    {
        var dir = Directory.CreateTempSubdirectory();
        File.WriteAllText(Path.Combine(dir.FullName, "build.json"), """{ "scenes": ["Test"] }""");
        Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
        File.WriteAllText(Path.Combine(dir.FullName, "scenes", "Test.json"), """
        { "objects": [ { "name": "A", "position": [1,2,3], "components": [ { "type": "Counter", "speed": 4, "target": "@A/B" } ],
                         "children": [ { "name": "B", "position": [0,0,1] } ] } ] }
        """);
        // The engine finds "Counter" by its name in the assemblies listed here.
        var engine = new Engine(new EngineOptions { ContentRoot = dir.FullName, Deterministic = true, Seed = 1, ComponentAssemblies = [typeof(SmokeTests).Assembly] });
        engine.Start();
        for (var i = 0; i < 3; i++)
            engine.Frame(1 / 60.0);
        var c = engine.World.FindFirst<Counter>()!;
        Assert.Equal(3, c.frames);
        Assert.Equal(4, c.speed);
        // B sits at (0, 0, 1) under A at (1, 2, 3), so its world position is (1, 2, 4).
        Assert.Equal(new Vec3(1, 2, 4), c.target!.Position);
        // Three frames ran, yet each of these callbacks came once.
        Assert.Equal(["create", "enable", "start"], c.calls);
    }
}
