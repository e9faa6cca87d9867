namespace Duskride.Runtime;

/// <summary>The root of an interface tree. Its widgets are laid out in the reference resolution and scaled to the window by height.</summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 1280;
    public float referenceHeight = 720;
    public int sortOrder;

    protected internal override void OnEnable() => Engine.Ui.Register(this);

    protected internal override void OnDisable() => Engine.Ui.Unregister(this);
}
