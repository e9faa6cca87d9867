using Duskride.Runtime;

namespace Duskride.Game.Settings;

/// <summary>The two steps every settings component shares, before its first frame.</summary>
public static class SettingSteps
{
    /// <summary>First start of the app for this setting: store the default once.</summary>
    public static void FirstStart<T>(ref bool firstStart, ref T stored, T defaultValue)
    {
        if (firstStart)
            return;
        stored = defaultValue;
        firstStart = true;
    }

    /// <summary>
    /// Binds the toggle on the component's own object, if any: the handler is attached first and then the toggle
    /// is set to the copy, so a toggle whose scene state differs runs the handler exactly as a player's change would.
    /// </summary>
    public static Toggle? BindToggle(Component owner, bool copy, Action<Toggle> handler)
    {
        var toggle = owner.GetComponent<Toggle>();
        if (toggle is null)
            return null;
        toggle.onValueChanged.AddListener(_ => handler(toggle));
        toggle.isOn = copy;
        return toggle;
    }

    /// <summary>The slider counterpart of <see cref="BindToggle"/>.</summary>
    public static Slider? BindSlider(Component owner, float copy, Action<Slider> handler)
    {
        var slider = owner.GetComponent<Slider>();
        if (slider is null)
            return null;
        slider.onValueChanged.AddListener(_ => handler(slider));
        slider.value = copy;
        return slider;
    }
}
