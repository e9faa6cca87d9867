using Duskride.Runtime;

namespace Duskride.Game.Settings;

/// <summary>Whether the handset may vibrate when traffic hits the vehicle. The ride reads <see cref="toggleValue"/>.</summary>
public sealed class VibrationOption : Component
{
    [AppStatic] public static bool firstStart;
    [AppStatic] public static bool vibrationValue;

    public Toggle? toggle;
    public bool toggleValue;

    protected override void OnStart()
    {
        SettingSteps.FirstStart(ref firstStart, ref vibrationValue, true);
        toggleValue = vibrationValue;
        toggle = SettingSteps.BindToggle(this, toggleValue, ToggleValueChanged);
    }

    private void ToggleValueChanged(Toggle changed)
    {
        vibrationValue = changed.isOn;
        toggleValue = vibrationValue;
    }
}
