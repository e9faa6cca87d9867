using System.Globalization;
using System.Text;

namespace Duskride.ContentGen.Tests;

/// <summary>
/// Compares a committed content file with a freshly generated one. Maths library calls may differ
/// in their last bit between CPUs, so samples may differ by a few steps and OBJ numbers by one in
/// the last written digit; anything more means the generator changed and content/ is stale.
/// </summary>
public static class ContentMatch
{
    private const int SampleTolerance = 4;
    private const double NumberTolerance = 0.00021;

    /// <summary>Null when the two match, else where they first part.</summary>
    public static string? Difference(string path, byte[] committed, byte[] generated)
    {
        if (path.EndsWith(".wav", StringComparison.Ordinal))
        {
            return WavDifference(committed, generated);
        }

        if (path.EndsWith(".obj", StringComparison.Ordinal) || path.EndsWith(".mtl", StringComparison.Ordinal))
        {
            return TextDifference(Encoding.UTF8.GetString(committed), Encoding.UTF8.GetString(generated));
        }

        return committed.AsSpan().SequenceEqual(generated) ? null : "bytes differ";
    }

    private static string? WavDifference(byte[] committed, byte[] generated)
    {
        if (committed.Length != generated.Length || !committed.AsSpan(0, 44).SequenceEqual(generated.AsSpan(0, 44)))
        {
            return "header or length differs";
        }

        for (var i = 44; i + 1 < committed.Length; i += 2)
        {
            var a = BitConverter.ToInt16(committed, i);
            var b = BitConverter.ToInt16(generated, i);
            if (Math.Abs(a - b) > SampleTolerance)
            {
                return $"sample {(i - 44) / 2}: {a} committed, {b} generated";
            }
        }

        return null;
    }

    private static string? TextDifference(string committed, string generated)
    {
        var a = committed.Split('\n');
        var b = generated.Split('\n');
        if (a.Length != b.Length)
        {
            return $"{a.Length} lines committed, {b.Length} generated";
        }

        for (var line = 0; line < a.Length; line++)
        {
            var x = a[line].Split(' ');
            var y = b[line].Split(' ');
            if (x.Length != y.Length || x.Zip(y).Any(p => !SameToken(p.First, p.Second)))
            {
                return $"line {line + 1}: '{a[line]}' committed, '{b[line]}' generated";
            }
        }

        return null;
    }

    private static bool SameToken(string a, string b)
    {
        if (a == b)
        {
            return true;
        }

        return double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && double.TryParse(b, NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && Math.Abs(x - y) <= NumberTolerance;
    }
}
