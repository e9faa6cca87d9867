/*
 * Loads two lights from scene text and checks that the lightType key fills the component's type
 * field.
 */
namespace Duskride.Runtime.Tests;

public sealed class LightFileTests
{
    [Fact]
    public void A_scene_file_sets_the_kind_of_light_through_lightType()
    {
        using var host = new HeadlessHost();
        // In the file, type already names the component, so the kind of light has its own key. Sun
        // leaves it out and gets Directional.
        host.LoadSceneText("""
        { "objects": [ { "name": "Lamp", "components": [ { "type": "Light", "lightType": "Point", "range": 12 } ] },
                       { "name": "Sun", "components": [ { "type": "Light" } ] } ] }
        """);
        Assert.Equal(LightType.Point, host.FindObject("Lamp")!.GetComponent<Light>()!.type);
        Assert.Equal(LightType.Directional, host.FindObject("Sun")!.GetComponent<Light>()!.type);
    }
}
