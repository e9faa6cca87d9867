using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Duskride.Runtime.Tests.Content;

public sealed class TemplatePoolTests
{
    // Every kind of component the game's notes, bursts and cars are made of, with values the template sets.
    private const string Note = """
    { "object": { "name": "Note", "tag": "Note", "scale": [2, 2, 2], "components": [
        { "type": "Body", "velocity": [0, 0, -3] },
        { "type": "TriggerVolume", "center": [0, 1, 0], "size": [1, 2, 1] } ],
      "children": [
        { "name": "Spin", "position": [0, 1, 0], "components": [
            { "type": "Animator", "states": [ { "name": "spin", "clip": { "length": 1, "loop": true,
              "tracks": [ { "path": "", "property": "rotation", "keys": [ { "t": 0, "v": [0, 0, 0] }, { "t": 1, "v": [0, 360, 0] } ] } ] } } ] },
            { "type": "Light", "lightType": "Point", "range": 4, "color": "#ffcc00" } ],
          "children": [
            { "name": "Gem", "active": false, "components": [
                { "type": "MeshRenderer", "mesh": "cone", "material": { "color": "#ffd24a", "floats": { "_Glow": 2 } } } ] } ] },
        { "name": "Sparks", "components": [ { "type": "ParticleEmitter", "rate": 40, "maxParticles": 16 } ] } ] } }
    """;

    private static SceneObject Spawn(HeadlessHost host, Template t) => host.World.Spawn(t, new Vec3(1, 0, 5), Rotation.Identity);

    [Fact]
    public void A_copy_taken_back_from_the_pool_is_in_every_field_what_a_new_build_gives()
    {
        using var host = new HeadlessHost();
        host.WriteContent("templates/Note.json", Note);
        var template = host.Engine.Content.LoadTemplate("templates/Note.json");
        var first = Spawn(host, template);
        var firstId = first.Id;
        host.Step(30);
        // Play changes everything it can reach: the animator's parameters, the material, a hidden child, the body.
        first.GetComponent<Body>()!.velocity = new Vec3(9, 9, 9);
        var spin = first.Find("Spin")!;
        spin.GetComponent<Animator>()!.SetFloat("Turn", 3);
        spin.GetComponent<Light>()!.intensity = 7;
        var gem = spin.Find("Gem")!;
        gem.SetActive(true);
        gem.GetComponent<MeshRenderer>()!.material.color = Rgba.Black;
        gem.GetComponent<MeshRenderer>()!.material.SetFloat("_Extra", 1);
        first.Name = "Renamed";
        first.Tag = "Untagged";
        host.Step(5);
        host.World.Destroy(first);
        host.Step();

        var reused = Spawn(host, template);
        var fresh = Spawn(host, template);

        Assert.Same(first, reused);
        Assert.NotSame(reused, fresh);
        Assert.True(reused.Id > firstId);
        Assert.Equal(fresh.Id - 4, reused.Id);
        Assert.Equal(State(fresh), State(reused));
        host.Step();
        Assert.Equal(State(fresh), State(reused));
    }

    [Fact]
    public void A_copy_changed_apart_from_its_root_is_not_taken_back()
    {
        using var host = new HeadlessHost();
        host.WriteContent("templates/Note.json", Note);
        var template = host.Engine.Content.LoadTemplate("templates/Note.json");
        var childGone = Spawn(host, template);
        host.World.Destroy(childGone.Find("Sparks"));
        host.Step();
        host.World.Destroy(childGone);
        var extraComponent = Spawn(host, template);
        extraComponent.AddComponent<Body>();
        host.World.Destroy(extraComponent);
        host.Step();

        var next = Spawn(host, template);

        Assert.NotSame(childGone, next);
        Assert.NotSame(extraComponent, next);
        Assert.Equal(["Spin", "Sparks"], next.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_delayed_destroy_of_a_copy_destroyed_meanwhile_does_not_reach_it_once_it_is_spawned_again()
    {
        using var host = new HeadlessHost();
        host.WriteContent("templates/Note.json", Note);
        var template = host.Engine.Content.LoadTemplate("templates/Note.json");
        var note = Spawn(host, template);
        host.World.Destroy(note, 0.5f);
        host.World.Destroy(note);
        host.Step();

        var again = Spawn(host, template);
        host.StepSeconds(1f);

        Assert.Same(note, again);
        Assert.True(again.IsAlive);
    }

    public sealed class PoolTestSpawner : Component
    {
        public Template? note;
        private readonly SceneObject?[] _out = new SceneObject?[8];
        private int _frame;

        protected override void OnFrame()
        {
            // A note every fifth frame, each gone 30 frames later: six or seven out at once, as on a busy track.
            _frame++;
            var slot = _frame / 5 % _out.Length;
            if (_frame % 5 != 0)
                return;
            if (_out[slot] is { IsAlive: true } old)
                Destroy(old);
            _out[slot] = Spawn(note!, new Vec3(0, 0, _frame % 7), Rotation.Identity);
        }
    }

    [Fact]
    public void Spawning_and_destroying_copies_in_a_new_scene_allocates_nothing_from_its_first_frame_of_play()
    {
        // The first run only warms the process (code run for the first time); the second is a new game's world,
        // whose lists, pools and copies start from nothing.
        var largest = new long[2];
        for (var run = 0; run < 2; run++)
        {
            using var host = new HeadlessHost();
            host.WriteContent("templates/Note.json", Note);
            host.LoadSceneText("""{ "objects": [ { "name": "Spawner", "components": [ { "type": "PoolTestSpawner", "note": "templates/Note.json" } ] } ] }""");
            host.Step();
            for (var frame = 0; frame < 400; frame++)
            {
                host.Step();
                largest[run] = Math.Max(largest[run], host.Engine.LastFrameAllocatedBytes);
            }
            Assert.InRange(host.World.FindAllWithTag("Note").Count, 5, 8);
        }
        Assert.Equal(0, largest[1]);
    }

    /// <summary>Everything about a copy that a spawn can see: its objects and every field of every component, deeply.</summary>
    private static string State(SceneObject root)
    {
        var sb = new StringBuilder();
        Walk(root, root, sb);
        return sb.ToString();
    }

    private static void Walk(SceneObject root, SceneObject obj, StringBuilder sb)
    {
        sb.Append(CultureInfo.InvariantCulture, $"{obj.Name} {obj.Tag} active={obj.ActiveSelf} alive={obj.IsAlive} at={obj.LocalPosition} rot={obj.LocalRotation} scale={obj.LocalScale}\n");
        foreach (var c in obj.Components)
        {
            sb.Append("  ").Append(c.GetType().Name).Append(':');
            for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.Name == "_sceneObject")
                        continue;
                    sb.Append(' ').Append(f.Name).Append('=');
                    Value(root, f.GetValue(c), sb, 0);
                }
            }
            sb.Append('\n');
        }
        foreach (var child in obj.Children)
            Walk(root, child, sb);
    }

    private static void Value(SceneObject root, object? v, StringBuilder sb, int depth)
    {
        switch (v)
        {
            case null:
                sb.Append("null");
                break;
            case string s:
                sb.Append('"').Append(s).Append('"');
                break;
            case SceneObject o:
                sb.Append('@').Append(o.Path[(root.Path.Length - root.Name.Length)..]);
                break;
            case Component c:
                sb.Append('@').Append(c.sceneObject.Path[(root.Path.Length - root.Name.Length)..]).Append('#').Append(c.GetType().Name);
                break;
            case Template or Type or Delegate:
                sb.Append(v);
                break;
            case IDictionary d:
                sb.Append('{');
                foreach (var key in d.Keys.Cast<object>().OrderBy(k => k.ToString(), StringComparer.Ordinal))
                {
                    sb.Append(key).Append(':');
                    Value(root, d[key], sb, depth + 1);
                    sb.Append(',');
                }
                sb.Append('}');
                break;
            case IEnumerable e:
                sb.Append('[');
                foreach (var item in e)
                {
                    Value(root, item, sb, depth + 1);
                    sb.Append(',');
                }
                sb.Append(']');
                break;
            default:
                var type = v.GetType();
                if (type.IsPrimitive || type.IsEnum || depth > 6)
                {
                    sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture));
                    break;
                }
                // Structs and plain data (states, clips, materials, particles): their own fields.
                sb.Append(type.Name).Append('(');
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    sb.Append(f.Name).Append('=');
                    Value(root, f.GetValue(v), sb, depth + 1);
                    sb.Append(' ');
                }
                sb.Append(')');
                break;
        }
    }
}
