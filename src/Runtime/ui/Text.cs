using System.Globalization;

namespace Duskride.Runtime;

/// <summary>A line or block of text in the game's font.</summary>
public sealed class Text : Widget
{
    public string text = "";
    public float fontSize = 28f;
    public Rgba color = Rgba.White;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;

    /// <summary>A soft drop shadow keeps HUD text readable over a bright scene.</summary>
    public bool shadow = true;

    /// <summary>
    /// Shows a number in <paramref name="format"/> (as <see cref="Format"/> writes it, invariant culture). A new string
    /// is made only when the shown text changes, so a counter set every frame costs nothing while it stands still.
    /// </summary>
    public void Show<T>(T value, string? format = null) where T : ISpanFormattable
    {
        Span<char> chars = stackalloc char[64];
        if (!value.TryFormat(chars, out var n, format, CultureInfo.InvariantCulture))
        {
            text = value.ToString(format, CultureInfo.InvariantCulture);
            return;
        }
        if (!chars[..n].SequenceEqual(text))
            text = new string(chars[..n]);
    }
}
