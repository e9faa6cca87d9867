using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// Big-endian bit reader over one FLAC frame. Running out of bytes throws, so a broken or cut
/// frame ends its decode instead of producing samples from nothing.
/// </summary>
internal ref struct FlacBitReader
{
    private readonly ReadOnlySpan<byte> data;
    private int pos;

    // Bits are kept from the top down: the next bit to read is bit 63. Bits below the valid
    // count are either zero or the true next bits of the stream, so refilling over them is safe.
    private ulong cache;
    private int bits;

    public FlacBitReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
    }

    /// <summary>Bits consumed since the start of the span.</summary>
    public readonly long BitPosition => ((long)pos * 8) - bits;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadBits(int n)
    {
        if (n == 0)
        {
            return 0;
        }
        if (bits < n)
        {
            Refill();
            if (bits < n)
            {
                throw Overrun();
            }
        }
        var v = (uint)(cache >> (64 - n));
        cache <<= n;
        bits -= n;
        return v;
    }

    public int ReadSigned(int n)
    {
        if (n == 0)
        {
            return 0;
        }
        var v = ReadBits(n);
        return (int)(v << (32 - n)) >> (32 - n);
    }

    public bool ReadBit() => ReadBits(1) != 0;

    /// <summary>Counts zero bits up to and including the next one bit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int ReadUnary()
    {
        var count = 0;
        while (true)
        {
            if (bits == 0)
            {
                Refill();
                if (bits == 0)
                {
                    throw Overrun();
                }
            }
            var lz = BitOperations.LeadingZeroCount(cache);
            if (lz < bits)
            {
                cache <<= lz + 1;
                bits -= lz + 1;
                return count + lz;
            }
            count += bits;
            cache = 0;
            bits = 0;
        }
    }

    /// <summary>Reads Rice-coded residuals with parameter <paramref name="k"/> (0 to 30).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ReadRice(Span<int> dest, int k)
    {
        for (var i = 0; i < dest.Length; i++)
        {
            if (bits < 48)
            {
                Refill();
            }
            var lz = BitOperations.LeadingZeroCount(cache);
            uint v;
            if (lz + 1 + k <= bits)
            {
                cache <<= lz + 1;
                var low = (uint)((cache >> (63 - k)) >> 1);
                cache <<= k;
                bits -= lz + 1 + k;
                v = ((uint)lz << k) | low;
            }
            else
            {
                var q = (uint)ReadUnary();
                v = (q << k) | ReadBits(k);
            }
            dest[i] = (int)(v >> 1) ^ -(int)(v & 1);
        }
    }

    /// <summary>Skips to the next byte boundary.</summary>
    public void AlignToByte()
    {
        var drop = bits & 7;
        cache <<= drop;
        bits -= drop;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refill()
    {
        if (pos + 8 <= data.Length)
        {
            var next = BinaryPrimitives.ReadUInt64BigEndian(data.Slice(pos, 8));
            cache |= next >> bits;
            var take = (63 - bits) >> 3;
            pos += take;
            bits += take << 3;
        }
        else
        {
            while (bits <= 56 && pos < data.Length)
            {
                cache |= (ulong)data[pos++] << (56 - bits);
                bits += 8;
            }
        }
    }

    private static UnplayableFileException Overrun() => new(Reasons.Damaged);
}
