/*
 * Checks that world placement follows from the local values of an object and its ancestors, and
 * that world setters convert back to local ones. Positions are read before an ancestor changes as
 * well as after, so a world value kept from the first read and not refreshed would fail the test.
 */
namespace Duskride.Runtime.Tests.Scene;

public sealed class TransformTests
{
    private static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_follows_every_change_of_its_ancestors_after_it_was_read()
    {
        using var host = new HeadlessHost();
        var stage = host.Add("Stage");
        var lane = host.Add("Lane", stage);
        var car = host.Add("Car", lane);
        car.LocalPosition = new Vec3(0, 0, 1);
        Near(new Vec3(0, 0, 1), car.Position);

        stage.LocalPosition = new Vec3(0, 0, -10);
        Near(new Vec3(0, 0, -9), car.Position);
        lane.LocalRotation = Rotation.Euler(0, 90, 0);
        // The quarter turn takes the car's offset (0, 0, 1) to (1, 0, 0), and the stage adds -10
        // in z.
        Near(new Vec3(1, 0, -10), car.Position);
        Near(Vec3.Right, car.Forward);
        stage.LocalScale = new Vec3(2, 2, 2);
        // The stage's scale doubles the offset of what hangs below it, not the stage's own
        // position, so x becomes 2 and z stays -10.
        Near(new Vec3(2, 0, -10), car.Position);
        Near(new Vec3(2, 2, 2), car.LossyScale);
        stage.LocalEulerAngles = new Vec3(0, 180, 0);
        Near(new Vec3(-2, 0, -10), car.Position);
    }

    [Fact]
    public void Setting_a_world_position_under_a_turned_scaled_parent_reads_back_the_same()
    {
        using var host = new HeadlessHost();
        var parent = host.Add("P");
        parent.LocalPosition = new Vec3(3, 1, 2);
        parent.LocalRotation = Rotation.Euler(30, 60, 10);
        parent.LocalScale = new Vec3(2, 0.5f, 1);
        var child = host.Add("C", parent);

        child.Position = new Vec3(-4, 7, 9);
        Near(new Vec3(-4, 7, 9), child.Position);
        Near(new Vec3(-4, 7, 9), parent.TransformPoint(child.LocalPosition));
        child.Rotation = Rotation.Euler(0, 45, 0);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 45, 0), child.Rotation) < 0.01f);
    }

    [Fact]
    public void A_moved_subtree_takes_its_new_parents_placement()
    {
        using var host = new HeadlessHost();
        var a = host.Add("A");
        var b = host.Add("B");
        b.LocalPosition = new Vec3(100, 0, 0);
        var child = host.Add("Child", a);
        var grandchild = host.Add("Grandchild", child);
        grandchild.LocalPosition = new Vec3(0, 1, 0);
        Near(new Vec3(0, 1, 0), grandchild.Position);

        child.SetParent(b, keepWorldPosition: false);
        // Child's local position is still zero, so b's 100 and the grandchild's own 1 in y remain,
        // though the grandchild itself was not reparented.
        Near(new Vec3(100, 1, 0), grandchild.Position);
    }
}
