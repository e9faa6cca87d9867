namespace Duskride.Runtime;

/// <summary>A rectangle of colour, the body of panels and buttons. Rounded corners and an outline make the skin.</summary>
public sealed class Panel : Widget
{
    public Rgba color = new(0.08f, 0.09f, 0.14f, 0.85f);
    public float cornerRadius = 12f;
    public Rgba outline = Rgba.Clear;
    public float outlineWidth = 2f;
}
