/*
 * Loads a one-object scene for a component type, field and value, and checks whether the loader
 * accepts the field. An accepted field leaves the object in the world with no complaint. A refused
 * one costs the whole object, not just the field, and leaves a diagnostic naming type and field.
 */
using Duskride.Game.Ride;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Ride;

// Which fields a scene file may fill: the run flags and the values the ride keeps while it runs are the game's own.
public sealed class SceneSettingTests
{
    [Theory]
    [InlineData("StageMove", "speedPlayer", "7", true)]
    [InlineData("StageMove", "accel", "4", true)]
    [InlineData("StageMove", "beginGame", "true", false)]
    [InlineData("StageMove", "carSoundPlay", "true", false)]
    [InlineData("StageMove", "carSound", "null", false)]
    [InlineData("CarController", "maxHealth", "5", true)]
    [InlineData("CarController", "playerHealth", "5", false)]
    [InlineData("CarController", "crash", "true", false)]
    [InlineData("SpawnEnemy", "delayTime", "2", true)]
    [InlineData("SpawnEnemy", "handyCap", "true", false)]
    [InlineData("CollideDestroy", "playerScore", "100", false)]
    [InlineData("SwapCam", "changeNumber", "2", false)]
    [InlineData("SwapCam", "bonus", "25", true)]
    public void A_scene_file_may_fill_settings_but_not_what_the_ride_keeps_while_it_runs(string type, string field, string json, bool allowed)
    {
        using var host = new HeadlessHost(componentAssemblies: typeof(StageMove).Assembly);

        // With two dollar signs, only doubled braces interpolate, so single braces stay plain
        // JSON. The value goes in unquoted, which makes 7, true and null real JSON literals.
        host.LoadSceneText($$"""{ "objects": [ { "name": "Thing", "components": [ { "type": "{{type}}", "{{field}}": {{json}} } ] } ] }""");

        Assert.Equal(allowed, host.World.Roots.Any(o => o.Name == "Thing"));
        Assert.Equal(allowed, !host.Diagnostics.Any(d => d.Contains($"{type}.{field} is set by the game", StringComparison.Ordinal)));
    }
}
