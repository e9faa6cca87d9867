using System.Globalization;

namespace Duskride.Desktop;

/// <summary>Frame times of a benchmark run and their median and upper percentiles.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = [];

    public int Count => _ms.Count;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    /// <summary>The nearest-rank percentile: the smallest time that at least <paramref name="p"/>% of frames do not exceed.</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0)
            return double.NaN;
        var sorted = _ms.Order().ToArray();
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Median => Percentile(50);

    public string Summary(string label) => string.Create(CultureInfo.InvariantCulture,
        $"{label,-6} frames {Count}  median {Median:0.00} ms  p95 {Percentile(95):0.00} ms  p99 {Percentile(99):0.00} ms");
}
