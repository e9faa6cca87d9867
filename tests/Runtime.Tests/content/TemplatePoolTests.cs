/*
 * Checks that template copies built ahead of their spawn equal copies built on demand, and that
 * spawning them during play allocates nothing. The comparisons go through State, which writes a
 * copy's objects and component fields as text by way of Walk and Value, so two copies match when
 * their texts do. The allocation tests go through LargestFrameOfPlay, which runs a scene with a
 * PoolTestSpawner and returns the worst frame. They differ in whether the spawns stay within the
 * copies made at load or need the pool to be refilled while playing.
 */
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
    public void A_copy_built_ahead_is_in_every_field_what_a_copy_built_at_its_spawn_is()
    {
        using var host = new HeadlessHost();
        host.WriteContent("templates/Note.json", Note);
        var template = host.Engine.Content.LoadTemplate("templates/Note.json");
        // One copy is asked for and two are spawned below, so the first can take the copy made
        // ahead and the second has to do without it. The steps in between let frames pass over the
        // waiting copy, which must not change it.
        host.Engine.Content.Prebuild(template, 1);
        host.Step(3);

        var ahead = Spawn(host, template);
        var now = Spawn(host, template);

        // A Note is four objects, Note, Spin, Gem and Sparks, so the next copy's root id comes
        // exactly four later. Any other gap would mean that the ids do not follow the order of the
        // spawns.
        Assert.Equal(ahead.Id + 4, now.Id);
        Assert.Equal(State(now), State(ahead));
    }

    [Fact]
    public void Copies_built_at_their_spawn_start_from_the_template_whatever_an_earlier_copy_became_and_share_no_material()
    {
        using var host = new HeadlessHost();
        host.WriteContent("templates/Note.json", Note);
        var template = host.Engine.Content.LoadTemplate("templates/Note.json");
        var first = Spawn(host, template);
        var firstGem = first.Find("Spin/Gem")!.GetComponent<MeshRenderer>()!;
        // The changes cover a material colour, a value in the material's table, a plain field and
        // a component on another object, so sharing at any of these depths would show in the
        // second copy.
        firstGem.material.color = Rgba.Black;
        firstGem.material.SetFloat("_Glow", 9);
        firstGem.mesh = "box";
        first.Find("Spin")!.GetComponent<Light>()!.range = 99;

        var second = Spawn(host, template);
        var gem = second.Find("Spin/Gem")!.GetComponent<MeshRenderer>()!;

        Assert.NotSame(firstGem.material, gem.material);
        // If the colour failed to parse, default would be compared and the assertion would fail,
        // not pass by accident.
        Assert.Equal(Rgba.TryParseHex("#ffd24a", out var gold) ? gold : default, gem.material.color);
        Assert.Equal(2, gem.material.GetFloat("_Glow"));
        Assert.Equal("cone", gem.mesh);
        Assert.Equal(4, second.Find("Spin")!.GetComponent<Light>()!.range);
        Assert.Equal(State(Spawn(host, template)), State(second));
    }

    /// <summary>
    /// Runs a steady turnover of notes. The scene fills the note field from a template path, and
    /// the ring of eight slots remembers which copies are out.
    /// </summary>
    public sealed class PoolTestSpawner : Component
    {
        public Template? note;
        private readonly SceneObject?[] _out = new SceneObject?[8];
        private int _frame;

        protected override void OnFrame()
        {
            // A note every fifth frame, each gone 30 frames later: six or seven out at once, as on a busy track.
            _frame++;
            // The slot moves on by one every five frames and wraps after eight: frame 5 uses slot
            // 1, frame 40 slot 0, and frame 45 slot 1 again. A note is therefore destroyed when
            // its slot comes round, 40 frames after its spawn.
            var slot = _frame / 5 % _out.Length;
            if (_frame % 5 != 0)
                return;
            // The pattern passes over a slot not yet used as well as a note that is already gone.
            if (_out[slot] is { IsAlive: true } old)
                Destroy(old);
            // The position changes from spawn to spawn, so a reused place in the ring does not
            // mean a copy with the same values.
            _out[slot] = Spawn(note!, new Vec3(0, 0, _frame % 7), Rotation.Identity);
        }
    }

    /// <summary>
    /// The 90 measured frames and the one step before them make 91, with a spawn at every multiple
    /// of 5 up to 90. By then all eight slots have been filled.
    /// </summary>
    [Fact]
    public void Spawning_and_destroying_the_copies_a_new_scene_built_ahead_allocates_nothing_from_its_first_frame_of_play()
    {
        // 18 spawns, within the copies the scene built as it loaded.
        var largest = LargestFrameOfPlay(90, waitForRefill: false, host => Assert.InRange(host.World.FindAllWithTag("Note").Count, 5, 8));
        Assert.Equal(0, largest);
    }

    [Fact]
    public void Spawns_past_the_copies_built_at_load_take_copies_built_off_the_frame_which_allocates_nothing()
    {
        // 60 spawns, three times the copies the scene built as it loaded.
        var spawned = "";
        // The closing callback spawns one more note after the last wait for the refill, when
        // finished copies are ready to be taken.
        var largest = LargestFrameOfPlay(300, waitForRefill: true,
            host => spawned = State(Spawn(host, host.Engine.Content.LoadTemplate("templates/Note.json"))));
        Assert.Equal(0, largest);

        // That last note came from a copy the worker built; one built at its spawn reads the same.
        using var fresh = new HeadlessHost();
        // This host loads no scene, so nothing has asked for copies ahead. The texts can be
        // compared across hosts because State writes paths relative to the copy and no ids.
        fresh.WriteContent("templates/Note.json", Note);
        Assert.Equal(State(Spawn(fresh, fresh.Engine.Content.LoadTemplate("templates/Note.json"))), spawned);
    }

    /// <summary>
    /// The most one frame allocated while the spawner ran in a new game's world, whose lists, pools and copies start
    /// from nothing; a first run before it only warms the process (code run for the first time).
    /// </summary>
    /// <param name="waitForRefill">give the worker all the time it needs between frames, so the frame never has to build a copy itself</param>
    private static long LargestFrameOfPlay(int frames, bool waitForRefill, Action<HeadlessHost> atEnd)
    {
        var largest = 0L;
        // Both runs play the same frames in a host of their own, but only the second is measured.
        for (var run = 0; run < 2; run++)
        {
            using var host = new HeadlessHost();
            host.WriteContent("templates/Note.json", Note);
            host.LoadSceneText("""{ "objects": [ { "name": "Spawner", "components": [ { "type": "PoolTestSpawner", "note": "templates/Note.json" } ] } ] }""");
            // The first step falls outside the measurement in both runs.
            host.Step();
            for (var frame = 0; frame < frames; frame++)
            {
                host.Step();
                // Taken straight after the step it describes, before the wait below does any work
                // of its own.
                if (run == 1)
                    largest = Math.Max(largest, host.Engine.LastFrameAllocatedBytes);
                // The time limit turns a refill that hangs into a failed test with a message, so
                // the run does not stall.
                if (waitForRefill)
                    Assert.True(SpinWait.SpinUntil(() => !host.Engine.Content.Refilling, TimeSpan.FromSeconds(30)), "the refill never finished");
            }
            // Called in both runs while the host is still alive, so a value the callback stores is
            // the one from the second run.
            atEnd(host);
        }
        return largest;
    }

    /// <summary>Everything about a copy that a spawn can see: its objects and every field of every component, deeply.</summary>
    private static string State(SceneObject root)
    {
        var sb = new StringBuilder();
        Walk(root, root, sb);
        return sb.ToString();
    }

    /// <summary>
    /// Goes depth first, with components and children in their stored order, so a copy with the
    /// same parts in another order gives a different text.
    /// </summary>
    private static void Walk(SceneObject root, SceneObject obj, StringBuilder sb)
    {
        // The invariant culture keeps numbers the same whatever the machine's settings are.
        sb.Append(CultureInfo.InvariantCulture, $"{obj.Name} {obj.Tag} active={obj.ActiveSelf} alive={obj.IsAlive} at={obj.LocalPosition} rot={obj.LocalRotation} scale={obj.LocalScale}\n");
        foreach (var c in obj.Components)
        {
            sb.Append("  ").Append(c.GetType().Name).Append(':');
            // Climbs the base types one at a time, because reflection on a derived type does not
            // return the private fields of its bases. DeclaredOnly keeps a field from being listed
            // again at each level.
            for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // The object a component sits on is already clear from the line it is written
                    // under.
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

    /// <summary>
    /// The order of the cases matters: a string and a dictionary are also enumerable, so both have
    /// to be caught before the general sequence case.
    /// </summary>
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
                // Cuts off all that comes before the copy's own name. For a root at Holder/Copy
                // the cut is 11 - 4 = 7, and Holder/Copy/Pin becomes Copy/Pin. Writing the path
                // and not the object's content also keeps links between objects from being
                // followed in circles.
                sb.Append('@').Append(o.Path[(root.Path.Length - root.Name.Length)..]);
                break;
            case Component c:
                sb.Append('@').Append(c.sceneObject.Path[(root.Path.Length - root.Name.Length)..]).Append('#').Append(c.GetType().Name);
                break;
            // Written by their own text and not entered, since they are not part of a copy's own
            // data.
            case Template or Type or Delegate:
                sb.Append(v);
                break;
            case IDictionary d:
                sb.Append('{');
                // Sorted by key, because a dictionary promises no order and two equal ones could
                // list their entries differently.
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
                // Simple values end the descent. So does a depth above 6, which stops plain data
                // that refers back to itself; there the value's own text stands in for its fields.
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
