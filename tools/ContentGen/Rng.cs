namespace Duskride.ContentGen;

/// <summary>
/// A small seeded generator (SplitMix64). Our own, so that the bytes we commit do not depend on
/// how a runtime version implements System.Random.
/// </summary>
public sealed class Rng(ulong seed)
{
    private readonly ulong _origin = seed;
    private ulong _state = seed;

    public ulong NextULong()
    {
        _state += 0x9E3779B97F4A7C15UL;
        var z = _state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + ((max - min) * NextDouble());

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double Bipolar() => (NextDouble() * 2.0) - 1.0;

    public int Below(int count) => (int)(NextDouble() * count);

    /// <summary>
    /// A child generator that depends only on this one's seed and the name, so adding a sound or
    /// drawing more numbers in one place never shifts what another place gets.
    /// </summary>
    public Rng Fork(string name)
    {
        var h = 1469598103934665603UL;
        foreach (var c in name)
        {
            h = (h ^ c) * 1099511628211UL;
        }

        var child = new Rng(_origin ^ h);
        return new Rng(child.NextULong());
    }
}
