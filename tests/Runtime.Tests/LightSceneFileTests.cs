/*
 * Loads two lights from scene text and checks that "lightType" fills the component's type field,
 * because the key "type" already picks the component class.
 */
namespace Duskride.Runtime.Tests;

public sealed class LightSceneFileTests
{
    [Fact]
    public void A_scene_file_makes_a_point_light_through_lightType_since_the_key_type_names_the_class()
    {
        using var host = new HeadlessHost(componentAssemblies: typeof(Light).Assembly);
        host.LoadSceneText("""
        { "objects": [
          { "name": "Lamp", "components": [ { "type": "Light", "lightType": "Point", "range": 9, "intensity": 2 } ] },
          { "name": "Sun", "components": [ { "type": "Light" } ] } ] }
        """);

        Assert.Empty(host.Diagnostics);
        Assert.Equal(LightType.Point, host.FindObject("Lamp")!.GetComponent<Light>()!.type);
        Assert.Equal(9, host.FindObject("Lamp")!.GetComponent<Light>()!.range);
        // Sun gives no lightType, so it shows the value used when the key is left out.
        Assert.Equal(LightType.Directional, host.FindObject("Sun")!.GetComponent<Light>()!.type);
    }
}
