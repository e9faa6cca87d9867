using Duskride.Game.Settings;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Settings;

public sealed class VibrationOptionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Vibration_is_on_at_first_start_and_a_differing_toggle_follows_the_stored_value()
    {
        var toggle = new Toggle();
        var option = new VibrationOption();
        _host.Add("VibrationToggle", toggle, option);
        _host.Step();
        Assert.True(VibrationOption.vibrationValue);
        Assert.True(toggle.isOn);
        Assert.True(option.toggleValue);
    }

    [Fact]
    public void Switching_off_changes_the_stored_value_but_not_a_copy_taken_earlier_without_a_toggle()
    {
        var carrier = new VibrationOption();
        _host.Add("Carrier", carrier);
        var toggle = new Toggle();
        var panel = new VibrationOption();
        _host.Add("VibrationToggle", toggle, panel);
        _host.Step();
        toggle.isOn = false;
        Assert.False(VibrationOption.vibrationValue);
        Assert.False(panel.toggleValue);
        Assert.True(carrier.toggleValue);
    }
}
