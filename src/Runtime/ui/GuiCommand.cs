namespace Duskride.Runtime;

/// <summary>One thing the immediate-mode interface asked to be drawn this frame, in window pixels.</summary>
public readonly record struct GuiCommand(
    GuiCommandKind kind,
    UiRect rect,
    string text,
    Rgba color,
    float fontSize,
    TextAlign align,
    bool hovered,
    bool pressed,
    bool focused,
    float amount,
    int caret);
