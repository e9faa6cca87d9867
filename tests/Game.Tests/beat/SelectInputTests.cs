/*
 * Checks how the tilt or touch choice held in SelectInput reaches the rider and the HUD toggle.
 * Both tests load the same lane rider scene, whose components read the choice in the first stepped
 * frame. After that the toggle writes back to the choice, but the rider keeps the value it started
 * with.
 */
using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Beat;

public sealed class SelectInputTests
{
    private static HeadlessHost LoadLaneRider()
    {
        var host = new HeadlessHost();
        host.LoadSceneText(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "beat", "fixtures", "LaneRider.json")), "LaneRider");
        return host;
    }

    [Fact]
    public void The_choice_reaches_the_rider_and_the_toggle_at_start_but_a_later_change_only_logs_and_is_kept()
    {
        using var host = LoadLaneRider();
        // The choice is static and must be set before the first step, because later changes no
        // longer reach the rider.
        SelectInput.tiltSwitch = true;
        host.Step();
        var rider = host.Find<CarBeatController>()!;
        var toggle = host.FindObject("HUD/Tilt")!.GetComponent<Toggle>()!;
        Assert.True(rider.tiltInput);
        Assert.True(toggle.isOn);
        Assert.Equal(3f, rider.limitRoadDimension);
        Assert.Equal(("0", "10"), (host.FindObject("HUD/Score")!.GetComponent<Text>()!.text, host.FindObject("HUD/Health")!.GetComponent<Text>()!.text));

        toggle.isOn = false;
        host.Step();

        Assert.Contains("toggle False", host.LogLines);
        Assert.False(SelectInput.tiltSwitch);
        Assert.True(rider.tiltInput);
    }

    [Fact]
    public void With_the_first_start_default_the_rider_steps_by_touch()
    {
        using var host = LoadLaneRider();
        host.Step();
        Assert.False(host.Find<CarBeatController>()!.tiltInput);
        Assert.False(host.FindObject("HUD/Tilt")!.GetComponent<Toggle>()!.isOn);
        // Giving the toggle its starting value must not count as a change by the player, so
        // nothing is logged.
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("toggle", StringComparison.Ordinal));
    }
}
