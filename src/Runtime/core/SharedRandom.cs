namespace Duskride.Runtime;

/// <summary>The one uniform generator the game draws from. Seedable so runs can be replayed.</summary>
public sealed class SharedRandom
{
    private Random _random;

    public SharedRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer from the half-open range: <paramref name="maxExclusive"/> is never drawn. An empty range gives <paramref name="minInclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float from the closed range: both ends can be drawn.</summary>
    public float Range(float min, float max)
    {
        // Rounding of min + (max - min) * 1 can land a hair past max; the range is closed, so it may not.
        var v = min + (max - min) * Value;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>A float in 0..1, both ends included.</summary>
    public float Value => _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}
