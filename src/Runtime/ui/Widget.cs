namespace Duskride.Runtime;

/// <summary>
/// Base of the interface widgets. Layout is in the canvas's reference resolution: a rectangle anchored to
/// its parent's (anchors 0..1), offset by <see cref="position"/> from the anchor point and sized by
/// <see cref="size"/> where the anchors meet (where they differ, the rectangle stretches with the parent,
/// <see cref="size"/> then adding to it).
/// </summary>
public abstract class Widget : Component
{
    public Vec2 anchorMin = new(0.5f, 0.5f);
    public Vec2 anchorMax = new(0.5f, 0.5f);
    public Vec2 pivot = new(0.5f, 0.5f);
    public Vec2 position;
    public Vec2 size = new(100, 30);

    /// <summary>Whether the pointer can hit this widget (interactive ones take presses; others only block them when set).</summary>
    public bool blocksPointer;

    /// <summary>Where the widget was laid out this frame, in window pixels.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>Pixels per reference unit for this frame (text sizes scale by it).</summary>
    public float Scale { get; internal set; } = 1f;

    public bool Hovered { get; internal set; }

    public bool Pressed { get; internal set; }

    public bool Focused { get; internal set; }

    /// <summary>Takes presses, hover and focus.</summary>
    public virtual bool IsInteractive => false;

    internal virtual void Press(UiSystem ui, Vec2 pointer) { }

    internal virtual void Drag(UiSystem ui, Vec2 pointer) { }

    internal virtual void Release(UiSystem ui, Vec2 pointer, bool inside) { }

    internal virtual void Activate(UiSystem ui) { }
}
