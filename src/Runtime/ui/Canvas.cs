namespace Duskride.Runtime;

/// <summary>The root of an interface tree. Its widgets are laid out in the reference resolution and scaled to the window by height, or by width in a window narrower than it.</summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 1280;
    public float referenceHeight = 720;
    public int sortOrder;

    /// <summary>
    /// By height, unless the window is narrower than the reference: then by width, so a layout made side by side
    /// for 16:9 keeps its panels apart in a 4:3 or 5:4 window (they come closer and smaller, never over each other).
    /// </summary>
    public static float ScaleFor(float screenWidth, float screenHeight, float referenceWidth = 1280, float referenceHeight = 720) =>
        Math.Min(screenHeight / Math.Max(1f, referenceHeight), screenWidth / Math.Max(1f, referenceWidth));

    protected internal override void OnEnable() => Engine.Ui.Register(this);

    protected internal override void OnDisable() => Engine.Ui.Unregister(this);
}
