/*
 * Keeps one shadow choice in static fields shared by successive scenes, off until the player
 * changes it, and pushes it to the listed lights.
 */
using Duskride.Runtime;

namespace Duskride.Game.Settings;

/// <summary>Shadows on (hard) or off for the listed lights, applied at start and at once on every change.</summary>
public sealed class ShadowMode : Component
{
    public List<Light?> lightInScene = [];

    [AppStatic] public static bool firstStart;
    [AppStatic] public static bool shadowValue;

    public Toggle? toggle;
    public bool toggleValue;

    protected override void OnStart()
    {
        SettingSteps.FirstStart(ref firstStart, ref shadowValue, false);
        toggleValue = shadowValue;
        toggle = SettingSteps.BindToggle(this, toggleValue, ToggleValueChanged);
        // Covers the cases where binding raises no change, such as an object without a toggle.
        Apply();
    }

    private void ToggleValueChanged(Toggle changed)
    {
        shadowValue = changed.isOn;
        toggleValue = shadowValue;
        Apply();
    }

    private void Apply()
    {
        foreach (var light in lightInScene)
        {
            // List entries may be null or already destroyed; those are skipped and the rest still
            // change.
            if (Alive(light))
                light.shadows = shadowValue ? ShadowType.Hard : ShadowType.None;
        }
    }
}
