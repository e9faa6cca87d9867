using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Duskride.Runtime;

/// <summary>
/// Number and boolean texts for log and screen. Always the invariant culture, so a player's locale
/// can never turn "0.02" into "0,02".
/// </summary>
[SuppressMessage("Naming", "CA1720", Justification = "Each method writes the type it is named for: Format.Float(x).")]
public static class Format
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>General form, at most seven significant digits ("0.02", "1E-05", "Infinity").</summary>
    public static string Float(float value) => value.ToString("G7", Inv);

    /// <summary>Doubles in their shortest round-trip form ("10", "0.5").</summary>
    public static string Double(double value) => value.ToString("R", Inv);

    public static string Int(int value) => value.ToString(Inv);

    public static string Long(long value) => value.ToString(Inv);

    public static string Bool(bool value) => value ? "True" : "False";

    /// <summary>The "#" pattern: rounded to a whole number, and empty for a value that rounds to 0.</summary>
    public static string Hash(float value) => value.ToString("#", Inv);

    public static string Hash(double value) => value.ToString("#", Inv);

    public static string Pattern(float value, string pattern) => value.ToString(pattern, Inv);
}
