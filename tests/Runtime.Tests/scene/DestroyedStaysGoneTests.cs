namespace Duskride.Runtime.Tests.Scene;

/// <summary>
/// A spawned copy that was destroyed stays destroyed for whoever kept a reference to it, however soon the same
/// template is spawned again: the beat ride's tally counts notes gone by exactly this, and components drop a
/// target by the set-and-alive test.
/// </summary>
public sealed class DestroyedStaysGoneTests
{
    private sealed class Churn : Component
    {
        public Template? template;
        public SceneObject? current;
        public int destroyed;

        // Runs before the watcher each frame: the copy destroyed at the end of one frame is followed by a new one at once.
        protected override void OnFrame()
        {
            if (current is not null)
            {
                World.Destroy(current);
                destroyed++;
            }
            current = World.Spawn(template!, Vec3.Zero, Rotation.Identity);
        }
    }

    private sealed class Watch : Component
    {
        private readonly HashSet<SceneObject> _seen = [];
        public int gone;

        protected override void OnFrame()
        {
            gone += _seen.RemoveWhere(o => !o.IsAlive);
            foreach (var o in World.AllObjects)
            {
                if (o.IsAlive && o.Tag == "Note")
                    _seen.Add(o);
            }
        }
    }

    private static Template Note(HeadlessHost host)
    {
        host.WriteContent("templates/Note.json", """{ "object": { "name": "Note", "tag": "Note", "components": [ { "type": "Body" } ] } }""");
        return host.Engine.Content.LoadTemplate("templates/Note.json");
    }

    [Fact]
    public void A_watcher_counts_every_destroyed_copy_gone_while_the_next_is_spawned_straight_after()
    {
        using var host = new HeadlessHost();
        var churn = new Churn { template = Note(host) };
        host.Add("Spawner", churn);
        var watch = new Watch();
        host.Add("Watcher", watch);
        host.Step(100);
        // The last one destroyed goes at this frame's end, after the watcher looked.
        Assert.Equal(churn.destroyed - 1, watch.gone);
    }

    [Fact]
    public void A_kept_reference_to_a_destroyed_copy_never_comes_alive_again()
    {
        using var host = new HeadlessHost();
        var template = Note(host);
        var first = host.World.Spawn(template, Vec3.Zero, Rotation.Identity);
        var body = first.GetComponent<Body>();
        host.World.Destroy(first);
        host.Step();
        var later = Enumerable.Range(0, 5).Select(_ => host.World.Spawn(template, Vec3.Zero, Rotation.Identity)).ToList();
        host.Step(3);

        Assert.False(first.IsAlive);
        Assert.False(Component.Alive(body));
        Assert.DoesNotContain(first, later);
        Assert.All(later, o => Assert.True(o.IsAlive));
    }
}
