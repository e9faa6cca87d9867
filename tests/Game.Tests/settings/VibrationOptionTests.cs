/*
 * Checks the vibration option from the first start of the app to a hit in a later ride. The choice
 * is held in static fields, while each component also keeps its own copy in toggleValue, taken
 * when it starts. A component that shares its object with a toggle brings that toggle into line
 * with the stored value. The last test carries the choice through a scene change into a real ride.
 */
using Duskride.Game.Settings;
using Duskride.Game.Tests.Ride;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Settings;

public sealed class VibrationOptionTests
{
    /// <summary>
    /// TOGGLE has to be replaced by true or false before loading, as the text is not valid JSON
    /// until then. Two options are present, one without a toggle and one beside it.
    /// </summary>
    private const string SettingsPanel = """
        { "objects": [
            { "name": "Carrier", "components": [ { "type": "VibrationOption" } ] },
            { "name": "Menu", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Vibration", "components": [ { "type": "Toggle", "label": "Vibration", "isOn": TOGGLE }, { "type": "VibrationOption" } ] } ] }
        ] }
        """;

    private static HeadlessHost Host() => new(componentAssemblies: typeof(VibrationOption).Assembly);

    private static Toggle PanelToggle(HeadlessHost host) => host.FindObject("Menu/Vibration")!.GetComponent<Toggle>()!;

    [Fact]
    public void The_first_start_of_the_app_allows_vibration()
    {
        using var host = Host();
        var option = new VibrationOption();
        host.Add("Carrier", option);

        host.Step();

        Assert.True(VibrationOption.firstStart);
        Assert.True(VibrationOption.vibrationValue);
        Assert.True(option.toggleValue);
        // The carrier's object has no toggle, and the option must still set the stored value
        // without one.
        Assert.Null(option.toggle);
    }

    [Theory]
    [InlineData(true, false)]   // first start stores "on"; the panel's toggle came off in the scene data
    [InlineData(false, true)]   // the player chose "off" earlier; the toggle came on in the scene data
    public void A_toggle_that_differs_from_the_stored_value_is_set_to_it_before_the_first_frame_and_the_value_stays(bool stored, bool toggleInScene)
    {
        using var host = Host();
        if (!stored)
        {
            // Marks the first start as already past. Otherwise the first step would store "on"
            // over the player's "off".
            VibrationOption.firstStart = true;
            VibrationOption.vibrationValue = false;
        }
        host.LoadSceneText(SettingsPanel.Replace("TOGGLE", toggleInScene ? "true" : "false", StringComparison.Ordinal));

        host.Step();

        Assert.Equal(stored, PanelToggle(host).isOn);
        Assert.Equal(stored, VibrationOption.vibrationValue);
        Assert.Equal(stored, host.FindObject("Menu/Vibration")!.GetComponent<VibrationOption>()!.toggleValue);
        Assert.Empty(host.Diagnostics);
    }

    [Fact]
    public void Switching_the_toggle_off_silences_the_next_hit_in_a_later_ride_while_a_copy_taken_earlier_stays()
    {
        using var ride = new RideFixture();
        ride.Host.LoadSceneText(SettingsPanel.Replace("TOGGLE", "true", StringComparison.Ordinal), "Settings");
        ride.Host.Step();

        PanelToggle(ride.Host).isOn = false;
        var carrier = ride.Host.FindObject("Carrier")!.GetComponent<VibrationOption>()!;
        Assert.False(VibrationOption.vibrationValue);
        // The carrier took its copy in the first step and is not told of later changes, so only
        // the static value is current.
        Assert.True(carrier.toggleValue);

        ride.Host.Engine.Scenes.LoadScene(RideFixture.Scene);
        ride.Host.Step();
        ride.Go();
        ride.Host.Step();
        // Puts the car level with the vehicle, so that the hit falls within the next two steps.
        ride.PlaceCar(0, ride.Vehicle.Position.z);
        ride.Host.Step(2);

        // Proves that the hit happened; without it, a count of zero could simply mean that the car
        // was missed.
        Assert.Equal(2, ride.Car.playerHealth);
        Assert.Equal(0, ride.Host.Device.VibrationCount);
    }
}
