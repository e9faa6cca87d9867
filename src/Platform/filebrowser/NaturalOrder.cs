/*
 * Walks two names in step, one index in each, and lets the first differing character or digit run
 * decide; names that tie throughout fall to remaining length, then ordinal order.
 */
namespace Duskride.Platform.FileBrowser;

/// <summary>Name order as people read it: case ignored, and runs of digits by value ("Track 2" before "Track 10").</summary>
public sealed class NaturalOrder : IComparer<string>
{
    public static readonly NaturalOrder Instance = new();

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
            return 0;
        if (x is null)
            return -1;
        if (y is null)
            return 1;
        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            if (char.IsAsciiDigit(x[i]) && char.IsAsciiDigit(y[j]))
            {
                var startX = i;
                var startY = j;
                while (i < x.Length && char.IsAsciiDigit(x[i]))
                    i++;
                while (j < y.Length && char.IsAsciiDigit(y[j]))
                    j++;
                var byValue = CompareDigits(x.AsSpan(startX, i - startX), y.AsSpan(startY, j - startY));
                if (byValue != 0)
                    return byValue;
                // Both indexes already stand past their runs, which may differ in length: "007"
                // and "7" tie after moving 3 and 1.
                continue;
            }
            var a = char.ToUpperInvariant(x[i]);
            var b = char.ToUpperInvariant(y[j]);
            if (a != b)
                return a.CompareTo(b);
            i++;
            j++;
        }
        // At least one name is used up here, so "Track" precedes "Track 2". The ordinal tie-break
        // keeps 0 for identical strings: "a01" precedes "a1".
        var byLength = (x.Length - i).CompareTo(y.Length - j);
        return byLength != 0 ? byLength : string.CompareOrdinal(x, y);
    }

    private static int CompareDigits(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        a = a.TrimStart('0');
        b = b.TrimStart('0');
        // Without leading zeros the longer run is the larger number, so 10 beats 9 with no parsing
        // to overflow.
        return a.Length != b.Length ? a.Length.CompareTo(b.Length) : a.SequenceCompareTo(b);
    }
}
