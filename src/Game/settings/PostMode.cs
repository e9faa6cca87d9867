/*
 * Keeps the choice in static fields, so it carries over to the next scene's component, and copies
 * it to the toggle and to the camera's post-processing components.
 */
using Duskride.Runtime;

namespace Duskride.Game.Settings;

/// <summary>Post-processing on the main camera on or off, applied at start and at once on every change.</summary>
public sealed class PostMode : Component
{
    public Camera? mainCam;

    [AppStatic] public static bool firstStart;
    [AppStatic] public static bool postValue;

    public Toggle? toggle;
    public bool toggleValue;

    protected override void OnStart()
    {
        SettingSteps.FirstStart(ref firstStart, ref postValue, true);
        toggleValue = postValue;
        toggle = SettingSteps.BindToggle(this, toggleValue, ToggleValueChanged);
        // Needed even though binding may already have run the handler: with no toggle, or one
        // already at the stored value, nothing else would apply the setting.
        Apply();
    }

    private void ToggleValueChanged(Toggle changed)
    {
        postValue = changed.isOn;
        toggleValue = postValue;
        Apply();
    }

    private void Apply()
    {
        if (!Alive(mainCam))
            return;
        if (mainCam.GetComponent<PostProcessLayer>() is { } layer)
            layer.enabled = postValue;
        if (mainCam.GetComponent<PostProcessVolume>() is { } volume)
            volume.enabled = postValue;
    }
}
