/*
 * Checks how a scene file changes objects that come from somewhere else: the children of a placed
 * template, or the roots of a base scene. Each test takes its own host from WithPanel, which
 * already holds the Pin and Panel templates, writes any further content files, loads a scene from
 * JSON text, and then looks up the live objects by path. The tests of valid changes also look at
 * copies or scenes that were not overridden, to show that a change stays with the copy or scene
 * that asked for it. The final theory feeds in changes that cannot apply and expects one
 * diagnostic and an empty world.
 */
namespace Duskride.Runtime.Tests.Content;

/// <summary>A placed copy changes the children its template already has; a variant scene is its base plus changes.</summary>
public sealed class OverrideTests
{
    private static HeadlessHost WithPanel()
    {
        var host = new HeadlessHost();
        // Pin's Holder points at its own root. Once placed as Slot that root no longer bears the
        // name Pin, so a test can tell whether the reference followed the object or the name.
        host.WriteContent("templates/Pin.json", """
        { "object": { "name": "Pin", "components": [ { "type": "Holder", "count": 1, "target": "@Pin" } ] } }
        """);
        host.WriteContent("templates/Panel.json", """
        { "object": { "name": "Panel", "children": [
            { "name": "Label", "components": [ { "type": "Holder", "count": 3, "target": "@Panel/Label" },
                                               { "type": "Recorder", "only": ["none"] } ] },
            { "name": "Box", "children": [ { "name": "Inner", "components": [ { "type": "Holder", "count": 4 } ] } ] },
            { "name": "Slot", "template": "templates/Pin.json" } ] } }
        """);
        return host;
    }

    [Fact]
    public void Overrides_set_fields_replace_and_remove_components_and_deactivate_remove_or_extend_children()
    {
        using var host = WithPanel();
        // A overrides all three children, while B places the same template untouched in the same
        // scene and serves as the control.
        host.LoadSceneText("""
        { "objects": [ { "name": "Road" },
          { "name": "A", "template": "templates/Panel.json", "overrides": {
              "Label": { "components": [ { "type": "Holder", "count": 9, "other": "@Road" }, { "type": "TriggerVolume", "replace": "Recorder", "radius": 2 } ] },
              "Box": { "active": false, "position": [1, 2, 3], "children": [ { "name": "Extra" }, { "name": "First", "after": "Inner" } ] },
              "Box/Inner": { "name": "Core", "components": [ { "type": "Holder", "replace": true, "other": "@A/Label" } ] },
              "Slot": { "remove": true } } },
          { "name": "B", "template": "templates/Panel.json" } ] }
        """);

        var label = host.FindObject("A/Label")!;
        var holder = label.GetComponent<Holder>()!;
        Assert.Equal(9, holder.count);
        Assert.Same(label, holder.target); // the template's own reference still resolves in the copy
        Assert.Same(host.FindObject("Road"), holder.other); // the override's reference resolves in the scene
        Assert.Null(label.GetComponent<Recorder>());
        Assert.Equal(2f, label.GetComponent<TriggerVolume>()!.radius);
        Assert.Equal(["Holder", "TriggerVolume"], label.Components.Select(c => c.GetType().Name)); // in the replaced one's place
        var box = host.FindObject("A/Box")!;
        Assert.False(box.ActiveSelf);
        Assert.Equal(new Vec3(1, 2, 3), box.LocalPosition);
        // The template's only child here is Inner, renamed Core by the "Box/Inner" override. Extra
        // gives no "after" and goes to the end, while First asks to follow "Inner" and lands
        // straight behind it, giving Core, First, Extra. "after" therefore still finds a sibling
        // by its template name although the same overrides rename it.
        Assert.Equal(["Core", "First", "Extra"], box.Children.Select(c => c.Name));
        var inner = host.FindObject("A/Box/Core")!.GetComponent<Holder>()!;
        Assert.Equal(0, inner.count); // replaced: the template's values do not carry over
        Assert.Same(label, inner.other);
        Assert.Null(host.FindObject("A/Slot"));

        // The other copy, and a spawned one, are the template as written.
        var spawned = host.World.Spawn(host.Engine.Content.LoadTemplate("templates/Panel.json"), Vec3.Zero, Rotation.Identity);
        foreach (var copy in new[] { host.FindObject("B")!, spawned })
        {
            Assert.Equal(3, copy.Find("Label")!.GetComponent<Holder>()!.count);
            Assert.NotNull(copy.Find("Label")!.GetComponent<Recorder>());
            Assert.True(copy.Find("Box")!.ActiveSelf);
            Assert.Null(copy.Find("Box/Extra"));
            Assert.Equal(4, copy.Find("Box/Inner")!.GetComponent<Holder>()!.count);
            Assert.Same(copy.Find("Slot"), copy.Find("Slot")!.GetComponent<Holder>()!.target);
        }
        // Every override above is valid, so a warning from any of them fails the test too.
        Assert.Empty(host.Diagnostics);
    }

    [Fact]
    public void A_template_overrides_a_copy_it_places_and_the_change_reaches_its_own_copies()
    {
        using var host = WithPanel();
        host.WriteContent("templates/Wide.json", """
        { "object": { "name": "Wide", "template": "templates/Panel.json",
                      "overrides": { "Slot": { "components": [ { "type": "Holder", "count": 5, "other": "@Wide/Label" } ] } } } }
        """);
        host.LoadSceneText("""{ "objects": [ { "name": "W", "template": "templates/Wide.json" } ] }""");

        var pin = host.FindObject("W/Slot")!.GetComponent<Holder>()!;
        // Pin says 1 and Wide's override says 5. The target that only Pin sets is kept, because an
        // override without "replace" touches just the fields it names.
        Assert.Equal(5, pin.count);
        Assert.Same(host.FindObject("W/Slot"), pin.target);
        Assert.Same(host.FindObject("W/Label"), pin.other);
    }

    [Fact]
    public void A_variant_scene_is_its_base_with_its_settings_overrides_and_objects_laid_over()
    {
        using var host = WithPanel();
        // Day is a complete scene in its own right; it is loaded alone at the end of the test to
        // compare with the variant.
        host.WriteContent("scenes/Day.json", """
        { "settings": { "fogEnd": 50, "fogStart": 5 },
          "objects": [ { "name": "Sun", "components": [ { "type": "Holder", "count": 1, "target": "@Sky" } ] },
                       { "name": "Sky" }, { "name": "Clouds" }, { "name": "P", "template": "templates/Panel.json" } ] }
        """);
        host.LoadSceneText("""
        { "base": "scenes/Day.json", "settings": { "fogEnd": 80 },
          "overrides": { "Sun": { "components": [ { "type": "Holder", "count": 2 } ] },
                         "Clouds": { "remove": true },
                         "P/Label": { "active": false, "components": [ { "type": "Recorder", "remove": true } ] } },
          "objects": [ { "name": "Moon", "after": "Sun", "components": [ { "type": "Holder", "target": "@Sun" } ] },
                       { "name": "Stars" }, { "name": "Ground", "after": "P" } ] }
        """, "Night");

        // The base order is Sun, Sky, Clouds, P. Clouds is removed, Moon goes after Sun and Ground
        // after P. Stars has no "after" and is placed behind Moon, the object written before it in
        // the variant, not at the end of the list.
        Assert.Equal(["Sun", "Moon", "Stars", "Sky", "P", "Ground"], host.World.Roots.Select(r => r.Name));
        var sun = host.FindObject("Sun")!.GetComponent<Holder>()!;
        Assert.Equal(2, sun.count);
        // Only count was overridden, so the reference to Sky written in the base file must still
        // resolve in the variant.
        Assert.Same(host.FindObject("Sky"), sun.target);
        Assert.Same(host.FindObject("Sun"), host.FindObject("Moon")!.GetComponent<Holder>()!.target);
        Assert.False(host.FindObject("P/Label")!.ActiveSelf);
        Assert.Null(host.FindObject("P/Label")!.GetComponent<Recorder>());
        // Settings merge key by key: fogStart 5 comes from the base, and fogEnd 80 from the
        // variant replaces the base's 50.
        Assert.Equal((5f, 80f), (host.Engine.Render.fogStart, host.Engine.Render.fogEnd));

        // Loading the base after its variant shows that the variant left it alone: Clouds is back,
        // Sun counts 1 again and fogEnd is 50. The frame is ended before the world is read, so
        // anything the load leaves until then has been done.
        host.Engine.Scenes.LoadSceneFile(Path.Combine(host.ContentRoot, "scenes", "Day.json"));
        host.Engine.EndFrame();
        Assert.Equal(["Sun", "Sky", "Clouds", "P"], host.World.Roots.Select(r => r.Name));
        Assert.Equal(1, host.FindObject("Sun")!.GetComponent<Holder>()!.count);
        Assert.Equal(50f, host.Engine.Render.fogEnd);
        Assert.Empty(host.Diagnostics);
    }

    /// <summary>
    /// Each row gives the scene text, the path of the object to blame, the field and a part of the
    /// message. A wrong path is reported at the deepest level that exists, so "Box/Iner" is
    /// answered by Box. After a rename the object goes by its new name: Box renamed to Label is
    /// reported as A/Label, which clashes with the sibling Label.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "template": "templates/Panel.json", "overrides": { "Lable": { "active": false } } } ] }""", "A", "overrides[Lable]", "has no child 'Lable' (it has: Label, Box, Slot)")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "templates/Panel.json", "overrides": { "Box/Iner": { "active": false } } } ] }""", "A", "overrides[Box/Iner]", "'Box' has no child 'Iner'")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "templates/Panel.json", "overrides": { "Box": { "activ": false } } } ] }""", "A/Box", "activ", "unknown key in an override")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "templates/Panel.json", "overrides": { "Box": { "components": [ { "type": "Recorder", "remove": true } ] } } } ] }""", "A/Box", "Recorder.remove", "no Recorder to remove")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "templates/Panel.json", "overrides": { "Label": { "components": [ { "type": "Holder", "remove": true, "count": 2 } ] } } } ] }""", "A/Label", "remove", "only \"type\" and \"remove\"")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "templates/Panel.json", "overrides": { "Label": { "components": [ { "type": "Holder", "cont": 2 } ] } } } ] }""", "A/Label", "Holder.cont", "no public field")]
    [InlineData("""{ "objects": [ { "name": "A", "overrides": { "B": { "active": false } } } ] }""", "A", "overrides", "only a copy of a template")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "replace": true } ] } ] }""", "A", "replace", "only a copy of a template")]
    [InlineData("""{ "base": "scenes/Nope.json" }""", "", "base", "no such scene file 'scenes/Nope.json'")]
    [InlineData("""{ "base": "scenes/Loop.json" }""", "", "base", "built on itself")]
    [InlineData("""{ "base": "scenes/Plain.json", "overrides": { "Q": { "active": false } } }""", "", "overrides[Q]", "the base scene has no child 'Q' (it has: P)")]
    [InlineData("""{ "overrides": { "P": { "active": false } } }""", "", "overrides", "only a scene with a \"base\"")]
    [InlineData("""{ "objects": [ { "name": "A", "after": "B" } ] }""", "A", "after", "only an object added beside others")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "templates/Panel.json", "overrides": { "Box": { "name": "Label" } } } ] }""", "A/Label", "name", "share this name")]
    [InlineData("""{ "base": "scenes/Plain.json", "objects": [ { "name": "A", "after": "Q" } ] }""", "A", "after", "there is no 'Q' to follow here (there are: P)")]
    public void A_change_that_names_nothing_or_cannot_apply_is_an_error_naming_file_object_and_field(string json, string objectPath, string field, string problem)
    {
        using var host = WithPanel();
        host.WriteContent("scenes/Plain.json", """{ "objects": [ { "name": "P" } ] }""");
        // Loop and Loop2 name each other as base, so the chain from the scene under test comes
        // back to Loop. The loader has to notice this and report it, since following the bases
        // would never end.
        host.WriteContent("scenes/Loop.json", """{ "base": "scenes/Loop2.json" }""");
        host.WriteContent("scenes/Loop2.json", """{ "base": "scenes/Loop.json" }""");
        host.LoadSceneText(json, "Broken");

        // Exactly one message is allowed, so a mistake must not set off further complaints about
        // what follows from it.
        var message = Assert.Single(host.Diagnostics);
        Assert.Contains("Broken.json", message, StringComparison.Ordinal);
        // Rows about the scene as a whole give no object path, and for them there is no object to
        // look for in the message.
        if (objectPath.Length > 0)
            Assert.Contains($"object '{objectPath}'", message, StringComparison.Ordinal);
        Assert.Contains($"field '{field}'", message, StringComparison.Ordinal);
        Assert.Contains(problem, message, StringComparison.Ordinal);
        // One bad change stops the whole scene. Object A is not built even in the rows where its
        // template and all else about it are valid.
        Assert.Empty(host.World.Roots);
    }
}
