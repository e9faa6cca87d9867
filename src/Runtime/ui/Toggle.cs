/*
 * Flips a stored bool when a press is released inside the control or the focused control is
 * activated, both through the isOn setter, which alone raises the event.
 */
namespace Duskride.Runtime;

/// <summary>An on/off switch with a label. Changing <see cref="isOn"/> raises <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Widget
{
    public bool interactable = true;
    public string label = "";
    public float fontSize = 24f;
    public Rgba onColor = UiPalette.Accent;
    public Rgba offColor = UiPalette.Off;

    public UiEvent<bool> onValueChanged = new();

    private bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            // Setting the current value again ends here, so a listener that writes it back cannot
            // loop.
            if (value == _isOn)
                return;
            _isOn = value;
            // Before creation the value is stored without notifying.
            if (Created)
                onValueChanged.Invoke(Engine, this, value);
        }
    }

    public void SetIsOnWithoutNotify(bool on) => _isOn = on;

    public override bool IsInteractive => interactable;

    internal override void Release(UiSystem ui, Vec2 pointer, bool inside)
    {
        if (inside && interactable)
            isOn = !isOn;
    }

    internal override void Activate(UiSystem ui)
    {
        if (interactable)
            isOn = !isOn;
    }
}
