/*
 * Stacks three layers on one Badge component, the template Base, the template Loud built on it and
 * a copy in a scene, and checks which layer each field ends up with.
 */
namespace Duskride.Runtime.Tests.Content;

/// <summary>A copy of a template that is itself a copy of another: every file's values and references hold.</summary>
public sealed class TemplateLayerTests
{
    /// <summary>
    /// Found by its type name in the JSON. The initial values differ from those the files set, so a
    /// lost layer shows as a wrong value.
    /// </summary>
    public sealed class Badge : Component
    {
        public string label = "";
        public float size = 1;
        public Rgba color = Rgba.White;
        public SceneObject? pin;
        public SceneObject? badge;
    }

    [Fact]
    public void Each_layer_keeps_its_values_and_resolves_its_references_in_its_own_file()
    {
        using var host = new HeadlessHost();
        host.WriteContent("templates/Base.json", """
        { "object": { "name": "Base", "components": [ { "type": "Badge", "label": "base", "size": 2, "color": "#ff0000", "pin": "@Base/Pin" } ],
                      "children": [ { "name": "Pin" } ] } }
        """);
        host.WriteContent("templates/Loud.json", """
        { "object": { "template": "templates/Base.json", "name": "Loud", "components": [ { "type": "Badge", "color": "#00ff00", "badge": "@Loud" } ] } }
        """);
        host.LoadSceneText("""
        { "objects": [ { "name": "Holder", "children": [
          { "template": "templates/Loud.json", "name": "Copy", "components": [ { "type": "Badge", "label": "scene" } ] } ] } ] }
        """);

        var copy = host.FindObject("Holder/Copy")!;
        var badge = copy.GetComponent<Badge>()!;
        Assert.Equal("scene", badge.label);
        // Only Base sets size, and 2 has to pass through two layers that do not mention it; the
        // field's own initial value is 1.
        Assert.Equal(2, badge.size);
        Assert.True(Rgba.TryParseHex("#00ff00", out var green));
        Assert.Equal(green, badge.color);
        Assert.Same(copy.Find("Pin"), badge.pin);
        Assert.Same(copy, badge.badge);
        Assert.Empty(host.Diagnostics);
    }
}
