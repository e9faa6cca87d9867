namespace Duskride.ContentGen.Scenery;

/// <summary>
/// The Mersenne Twister (MT19937) seeded, drawn and scaled the way Python's random module does it. The boulevard's
/// trees and towers were first laid out with that generator, so drawing them the same way keeps the committed
/// layout to the last digit.
/// </summary>
public sealed class MersenneTwister
{
    private const int N = 624;
    private const int M = 397;
    private readonly uint[] _state = new uint[N];
    private int _index = N;

    /// <summary>Seeded from a whole number as Python's <c>random.seed(n)</c> is: the number is the one-word key.</summary>
    public MersenneTwister(uint seed)
    {
        Fill(19650218u);
        int i = 1, j = 0;
        for (var k = N; k > 0; k--)
        {
            _state[i] = (_state[i] ^ ((_state[i - 1] ^ (_state[i - 1] >> 30)) * 1664525u)) + seed + (uint)j;
            i++;
            j = 0;
            if (i >= N)
            {
                _state[0] = _state[N - 1];
                i = 1;
            }
        }

        for (var k = N - 1; k > 0; k--)
        {
            _state[i] = (_state[i] ^ ((_state[i - 1] ^ (_state[i - 1] >> 30)) * 1566083941u)) - (uint)i;
            i++;
            if (i >= N)
            {
                _state[0] = _state[N - 1];
                i = 1;
            }
        }

        _state[0] = 0x80000000u;
    }

    public uint NextUInt()
    {
        if (_index >= N)
        {
            Twist();
        }

        var y = _state[_index++];
        y ^= y >> 11;
        y ^= (y << 7) & 0x9d2c5680u;
        y ^= (y << 15) & 0xefc60000u;
        return y ^ (y >> 18);
    }

    /// <summary>Uniform in [0, 1) with 53 random bits, from two draws (Python's <c>random()</c>).</summary>
    public double NextDouble()
    {
        var a = NextUInt() >> 5;
        var b = NextUInt() >> 6;
        return ((a * 67108864.0) + b) * (1.0 / 9007199254740992.0);
    }

    /// <summary>Python's <c>uniform(a, b)</c>.</summary>
    public double Uniform(double a, double b) => a + ((b - a) * NextDouble());

    /// <summary>Python's <c>choice</c>: as many top bits as the count needs, drawn again while they land past it.</summary>
    public T Choice<T>(IReadOnlyList<T> items)
    {
        var bits = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)items.Count);
        int pick;
        do
        {
            pick = (int)(NextUInt() >> (32 - bits));
        }
        while (pick >= items.Count);

        return items[pick];
    }

    private void Fill(uint seed)
    {
        _state[0] = seed;
        for (var i = 1; i < N; i++)
        {
            _state[i] = (1812433253u * (_state[i - 1] ^ (_state[i - 1] >> 30))) + (uint)i;
        }
    }

    private void Twist()
    {
        for (var k = 0; k < N; k++)
        {
            var y = (_state[k] & 0x80000000u) | (_state[(k + 1) % N] & 0x7fffffffu);
            _state[k] = _state[(k + M) % N] ^ (y >> 1) ^ ((y & 1) != 0 ? 0x9908b0dfu : 0u);
        }

        _index = 0;
    }
}
