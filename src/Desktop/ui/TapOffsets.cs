namespace Duskride.Desktop;

/// <summary>
/// The taps of a calibration against a steady beat: each tap counts as early or late against the nearest beat, and
/// the median of them is the offset, so one stray tap does not move it.
/// </summary>
public sealed class TapOffsets
{
    public const int Needed = 8;

    private readonly List<double> _offsets = [];

    public int Count => _offsets.Count;

    public bool Enough => _offsets.Count >= Needed;

    public void Clear() => _offsets.Clear();

    /// <summary>A tap at <paramref name="tap"/> seconds against beats every <paramref name="period"/> seconds from <paramref name="firstBeat"/>.</summary>
    public void Add(double tap, double firstBeat, double period)
    {
        if (period <= 0 || tap < firstBeat - period / 2)
            return;
        var since = (tap - firstBeat) % period;
        _offsets.Add(since > period / 2 ? since - period : since);
    }

    /// <summary>The median offset in whole milliseconds (late is positive); 0 before any tap.</summary>
    public int MedianMs => (int)Math.Round(Median(_offsets) * 1000, MidpointRounding.AwayFromZero);

    public static double Median(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
