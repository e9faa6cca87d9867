using System.Numerics;
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The one look of every control: rounded bodies with a soft shadow, a lighter body under the pointer, a darker
/// and slightly sunk one while pressed, a faded grey one when disabled, and an accent ring round the focused control.
/// The colours are the interface's own (<see cref="UiPalette"/>), shared with what the game draws without the desktop.
/// </summary>
public static class Skin
{
    /// <summary>A control's body colour in its state.</summary>
    public static Rgba Body(Rgba colour, bool hovered, bool pressed, bool enabled)
    {
        if (!enabled)
            return Disabled(colour);
        if (pressed)
            return new Rgba(colour.r * 0.78f, colour.g * 0.78f, colour.b * 0.78f, colour.a);
        if (hovered)
            return Rgba.Lerp(colour, new Rgba(1, 1, 1, colour.a), 0.14f);
        return colour;
    }

    public static Rgba Disabled(Rgba colour)
    {
        var grey = colour.r * 0.3f + colour.g * 0.59f + colour.b * 0.11f;
        return new Rgba(Mix(colour.r, grey), Mix(colour.g, grey), Mix(colour.b, grey), colour.a * 0.5f);

        static float Mix(float c, float g) => c + (g - c) * 0.7f;
    }

    /// <summary>How far a pressed control sinks, in pixels at the current scale.</summary>
    public static UiRect Sunk(UiRect r, bool pressed, float scale) =>
        pressed ? new UiRect(r.x + scale, r.y + 2 * scale, r.width - 2 * scale, r.height - 2 * scale) : r;

    public static void Rounded(UiDrawList draws, UiRect r, float radius, Rgba colour) => Rounded(draws, r, radius, GlSpace.Color(colour));

    public static void Rounded(UiDrawList draws, UiRect r, float radius, Color colour)
    {
        if (colour.A == 0 || r.width <= 0 || r.height <= 0)
            return;
        var rect = new Rectangle(r.x, r.y, r.width, r.height);
        var min = MathF.Min(r.width, r.height);
        if (radius <= 0.5f || min <= 1f)
            draws.Rect(rect, colour);
        else
            draws.Rounded(rect, Math.Clamp(radius * 2f / min, 0f, 1f), 0, colour);
    }

    public static void Outline(UiDrawList draws, UiRect r, float radius, float thickness, Rgba colour)
    {
        if (colour.a <= 0 || thickness <= 0 || r.width <= 0 || r.height <= 0)
            return;
        var rect = new Rectangle(r.x, r.y, r.width, r.height);
        var min = MathF.Min(r.width, r.height);
        draws.RoundedLines(rect, Math.Clamp(radius * 2f / min, 0f, 1f), 0, thickness, GlSpace.Color(colour));
    }

    /// <summary>A drop shadow: one slightly larger, lowered layer under the body (one layer keeps blending cheap).</summary>
    public static void Shadow(UiDrawList draws, UiRect r, float radius, float scale, float alpha)
    {
        if (alpha <= 0.02f)
            return;
        var grow = 3f * scale;
        var layer = new UiRect(r.x - grow / 2, r.y + 3.5f * scale - grow / 2, r.width + grow, r.height + grow);
        Rounded(draws, layer, radius + grow / 2, new Color((byte)0, (byte)0, (byte)0, (byte)(alpha * 60)));
    }

    public static void FocusRing(UiDrawList draws, UiRect r, float radius, float scale)
    {
        var g = 3f * scale;
        Outline(draws, new UiRect(r.x - g, r.y - g, r.width + 2 * g, r.height + 2 * g), radius + g, 2.2f * scale, UiPalette.Accent);
    }

    public static Vector2 Centre(UiRect r) => new(r.x + r.width / 2, r.y + r.height / 2);
}
