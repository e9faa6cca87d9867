namespace Duskride.Runtime;

/// <summary>A clickable control. Its look comes from the skin (normal, hover, pressed, disabled, focused) drawn over a panel.</summary>
public sealed class Button : Widget
{
    public bool interactable = true;
    public string label = "";
    public float fontSize = 26f;
    public Rgba color = UiPalette.ButtonBody;
    public Rgba labelColor = Rgba.White;
    public float cornerRadius = 14f;

    /// <summary>Esc (a phone's back) presses this button while its panel is the topmost one: the panel's way back.</summary>
    public bool cancel;

    /// <summary>Enter, Space or the pad's A / Start press this button while its panel is the topmost one and no control has the focus.</summary>
    public bool submit;

    /// <summary>A sound to play on a click ("audio/ui_click.wav"), or none.</summary>
    public AudioClip? clickSound;

    public UiEvent onClick = new();

    public override bool IsInteractive => interactable && isActiveAndEnabled;

    internal override void Release(UiSystem ui, Vec2 pointer, bool inside)
    {
        if (inside && interactable)
            Click();
    }

    internal override void Activate(UiSystem ui)
    {
        if (interactable)
            Click();
    }

    /// <summary>Clicks the button as a player would (tests and the headless runner use it too).</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled)
            return;
        if (clickSound is not null)
            Engine.Audio.PlayOneShot(clickSound, 0.8f, AudioChannel.Effects);
        onClick.Invoke(Engine, this);
    }
}
