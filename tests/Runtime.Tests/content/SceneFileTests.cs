/*
 * Checks how scene and template JSON becomes live objects: field values of each kind, references
 * between objects, values merged over a template, and the order of creation. A test writes its
 * templates first, by WithCar where it needs cars, then loads a scene from text and compares the
 * objects found by path with what the text said. References are compared by identity, because
 * copies of one template hold children with equal names.
 */
namespace Duskride.Runtime.Tests.Content;

public sealed class SceneFileTests
{
    /// <summary>
    /// Police is a template whose root is a copy of Car, and both files set a reference on the same
    /// Holder: Car sets target and Police sets other, each starting from its own root name. The
    /// Holder is disabled in Car so that a test can see whether that choice outlives an override.
    /// </summary>
    private static HeadlessHost WithCar()
    {
        var host = new HeadlessHost();
        host.WriteContent("templates/Car.json", """
        { "object": { "name": "Car", "tag": "Enemy",
                      "components": [ { "type": "Holder", "enabled": false, "target": "@Car/Body", "count": 2 } ],
                      "children": [ { "name": "Body", "position": [0, 1, 0] } ] } }
        """);
        host.WriteContent("templates/Police.json", """
        { "object": { "template": "templates/Car.json", "name": "Police",
                      "components": [ { "type": "Holder", "other": "@Police/Body" } ] } }
        """);
        return host;
    }

    [Fact]
    public void Values_of_every_kind_fill_the_fields()
    {
        using var host = new HeadlessHost();
        host.LoadSceneText("""
        { "settings": { "fogColor": "#ff000080", "fogEnd": 99 },
          "objects": [ { "name": "A", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                         "components": [ { "type": "TriggerVolume", "shape": "sphere", "radius": 1.5, "center": [0, 1, 0] },
                                         { "type": "Holder", "target": "@A/B", "recorder": "@A/B#Recorder", "count": -4 } ],
                         "children": [ { "name": "B", "active": false, "components": [ { "type": "Recorder", "only": ["none"] } ] } ] } ] }
        """);
        var a = host.FindObject("A")!;
        var holder = a.GetComponent<Holder>()!;
        var volume = a.GetComponent<TriggerVolume>()!;
        Assert.Equal("Player", a.Tag);
        Assert.Equal(new Vec3(2, 2, 2), a.LocalScale);
        // The angle is compared with a tolerance, since it may not come back from the stored
        // rotation as exactly 90.
        Assert.Equal(90f, a.EulerAngles.y, 0.01f);
        Assert.Equal(TriggerShape.Sphere, volume.shape);
        Assert.Equal(1.5f, volume.radius);
        Assert.Same(host.FindObject("A/B"), holder.target);
        Assert.Same(holder.target!.GetComponent<Recorder>(), holder.recorder);
        Assert.Equal(-4, holder.count);
        Assert.False(holder.target.ActiveSelf);
        // The fourth pair of hex digits is alpha: 80 in hex is 128, so alpha is 128 / 255, about
        // 0.5.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), host.Engine.Render.fogColor);
        Assert.Equal(99f, host.Engine.Render.fogEnd);
    }

    [Fact]
    public void Each_copy_of_a_template_resolves_its_own_references_and_keeps_what_the_scene_did_not_override()
    {
        using var host = WithCar();
        host.LoadSceneText("""
        { "objects": [ { "name": "Road" },
                       { "name": "Car1", "template": "templates/Car.json", "position": [5, 0, 0] },
                       { "name": "Car2", "template": "templates/Car.json",
                         "components": [ { "type": "Holder", "other": "@Road", "count": 7 } ] } ] }
        """);
        var one = host.FindObject("Car1")!.GetComponent<Holder>()!;
        var two = host.FindObject("Car2")!.GetComponent<Holder>()!;

        Assert.Same(host.FindObject("Car1/Body"), one.target);
        Assert.Same(host.FindObject("Car2/Body"), two.target);
        Assert.Same(host.FindObject("Road"), two.other);
        // Car1 keeps the template's 2 and only Car2 takes the 7, so merging into one copy must not
        // reach the other.
        Assert.Equal((2, 7), (one.count, two.count));
        Assert.False(two.enabled); // an override that does not say "enabled" keeps the template's choice
        Assert.Equal("Enemy", host.FindObject("Car2")!.Tag);
        // Body sits at (0, 1, 0) inside a car placed at (5, 0, 0), which makes its world position
        // (5, 1, 0).
        Assert.Equal(new Vec3(5, 1, 0), one.target!.Position);
    }

    [Fact]
    public void A_template_whose_root_is_a_copy_of_another_resolves_both_sets_of_references_when_placed_or_spawned()
    {
        using var host = WithCar();
        host.LoadSceneText("""{ "objects": [ { "name": "Cop", "template": "templates/Police.json" } ] }""");
        var placed = host.FindObject("Cop")!.GetComponent<Holder>()!;
        var spawned = host.World.Spawn(host.Engine.Content.LoadTemplate("templates/Police.json"), new Vec3(0, 0, 9), Rotation.Identity).GetComponent<Holder>()!;

        // Both ways of making a copy, from a scene and at run time, must join the references from
        // Car and from Police on the one Holder.
        foreach (var holder in new[] { placed, spawned })
        {
            Assert.Same(holder.sceneObject.Find("Body"), holder.target);
            Assert.Same(holder.sceneObject.Find("Body"), holder.other);
        }
        // A spawned copy keeps the template's name, while the placed one was renamed Cop by the
        // scene.
        Assert.Equal("Police", spawned.sceneObject.Name);
        Assert.Equal(new Vec3(0, 0, 9), spawned.sceneObject.Position);
    }

    [Fact]
    public void A_reference_to_a_destroyed_object_fails_the_alive_test_instead_of_throwing()
    {
        using var host = WithCar();
        host.LoadSceneText("""{ "objects": [ { "name": "Car1", "template": "templates/Car.json" } ] }""");
        var holder = host.FindObject("Car1")!.GetComponent<Holder>()!;
        host.World.Destroy(holder.target);
        // The step lets the destruction take effect before the reference is examined.
        host.Step();
        // The field is not cleared when its object goes, so a null check cannot tell that the
        // object is gone; Component.Alive can.
        Assert.NotNull(holder.target);
        Assert.False(Component.Alive(holder.target));
    }

    /// <summary>
    /// The text gives value before maxValue, yet the limit of 10 must hold: 5 stays 5 and 50
    /// becomes 10. The result may not depend on the order of the keys.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(50f, 10f)]
    public void A_slider_value_given_before_its_range_is_clamped_to_that_range(float given, float expected)
    {
        using var host = new HeadlessHost();
        // With two dollar signs only doubled braces are filled in, so the single braces stay part
        // of the JSON.
        host.LoadSceneText($$"""{ "objects": [ { "name": "S", "components": [ { "type": "Slider", "value": {{given}}, "maxValue": 10 } ] } ] }""");
        Assert.Equal(expected, host.FindObject("S")!.GetComponent<Slider>()!.value);
    }

    [Fact]
    public void Comments_are_allowed_on_the_scene_its_objects_and_components()
    {
        using var host = new HeadlessHost();
        host.LoadSceneText("""{ "comment": "a", "objects": [ { "name": "A", "comment": "b", "components": [ { "type": "Holder", "comment": "c", "count": 1 } ] } ] }""");
        // A "comment" key must not be reported as an unknown field at any of the three levels.
        Assert.Empty(host.Diagnostics);
        Assert.Equal(1, host.FindObject("A")!.GetComponent<Holder>()!.count);
    }

    [Fact]
    public void Building_a_scene_creates_objects_in_file_order_and_components_in_object_order()
    {
        using var host = new HeadlessHost();
        host.LoadSceneText("""
        { "objects": [ { "name": "First", "components": [ { "type": "Recorder", "only": ["create"] } ],
                         "children": [ { "name": "Child", "components": [ { "type": "Recorder", "only": ["create"] } ] } ] },
                       { "name": "Second", "components": [ { "type": "Recorder", "only": ["create"] } ] } ] }
        """);
        // Creation goes depth first: First, then its child, and only then Second. A change to
        // breadth first would put Second ahead of Child.
        Assert.Equal(["First.create", "Child.create", "Second.create"], host.LogLines);
    }
}
