namespace Duskride.Runtime.Tests.Physics;

// The sweep sorts volumes along an axis and the contacts of one step are reported by object creation order.
public sealed class ContactOrderTests
{
    private sealed class Listener : Component
    {
        public List<string> seen = [];

        protected override void OnTriggerEnter(SceneObject other) => seen.Add(other.Name);
    }

    [Fact]
    public void Contacts_that_begin_in_one_step_arrive_in_creation_order_wherever_the_volumes_lie()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var hub = new Listener();
        host.Add("Hub", hub, new TriggerVolume { size = new Vec3(10, 1, 1) }).Position = new Vec3(100, 0, 0);
        foreach (var (name, x) in new[] { ("C", 4f), ("A", -4f), ("D", 0f), ("B", 2f) })
            host.Add(name, new TriggerVolume()).Position = new Vec3(x, 0, 0);

        host.Step();
        hub.sceneObject.Position = Vec3.Zero;
        host.Step();

        Assert.Equal(["C", "A", "D", "B"], hub.seen);
    }
}
