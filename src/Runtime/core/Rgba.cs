/*
 * Holds a colour as four floats, blends two of them channel by channel, alpha included, and reads
 * one from hex text. The constructor does not clamp, so keeping channels in 0..1 is up to the
 * caller.
 */
namespace Duskride.Runtime;

/// <summary>A colour of four floats in 0..1.</summary>
public readonly record struct Rgba(float r, float g, float b, float a = 1f)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba Lerp(Rgba x, Rgba y, float t)
    {
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(string text, out Rgba colour)
    {
        // Failure returns leave white here, so only the return value tells a rejected text from a
        // real white.
        colour = White;
        if (text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits get an opaque alpha byte, so both lengths unpack alike: "#ff8000" becomes
        // 0xFF8000FF, giving 1, 0.502, 0, 1.
        if (text.Length == 7)
            v = (v << 8) | 0xFF;
        colour = new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public override string ToString() => $"RGBA({Format.Float(r)}, {Format.Float(g)}, {Format.Float(b)}, {Format.Float(a)})";
}
