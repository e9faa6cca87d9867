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
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    // Bits are kept from the top down: the next bit to read is bit 63. Bits below the valid
    // count are either zero or the true next bits of the stream, so refilling over them is safe.
    private ulong _cache;
    private int _bits;

    public FlacBitReader(ReadOnlySpan<byte> data)
    {
        _data = data;
    }

    /// <summary>Bits consumed since the start of the span.</summary>
    public readonly long BitPosition => ((long)_pos * 8) - _bits;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadBits(int n)
    {
        if (n == 0)
        {
            return 0;
        }
        if (_bits < n)
        {
            Refill();
            if (_bits < n)
            {
                throw Overrun();
            }
        }
        var v = (uint)(_cache >> (64 - n));
        _cache <<= n;
        _bits -= n;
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
            if (_bits == 0)
            {
                Refill();
                if (_bits == 0)
                {
                    throw Overrun();
                }
            }
            var lz = BitOperations.LeadingZeroCount(_cache);
            if (lz < _bits)
            {
                _cache <<= lz + 1;
                _bits -= lz + 1;
                return count + lz;
            }
            count += _bits;
            _cache = 0;
            _bits = 0;
        }
    }

    /// <summary>Reads Rice-coded residuals with parameter <paramref name="k"/> (0 to 30).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ReadRice(Span<int> dest, int k)
    {
        for (var i = 0; i < dest.Length; i++)
        {
            if (_bits < 48)
            {
                Refill();
            }
            var lz = BitOperations.LeadingZeroCount(_cache);
            uint v;
            if (lz + 1 + k <= _bits)
            {
                _cache <<= lz + 1;
                var low = (uint)((_cache >> (63 - k)) >> 1);
                _cache <<= k;
                _bits -= lz + 1 + k;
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
        var drop = _bits & 7;
        _cache <<= drop;
        _bits -= drop;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refill()
    {
        if (_pos + 8 <= _data.Length)
        {
            var next = BinaryPrimitives.ReadUInt64BigEndian(_data.Slice(_pos, 8));
            _cache |= next >> _bits;
            var take = (63 - _bits) >> 3;
            _pos += take;
            _bits += take << 3;
        }
        else
        {
            while (_bits <= 56 && _pos < _data.Length)
            {
                _cache |= (ulong)_data[_pos++] << (56 - _bits);
                _bits += 8;
            }
        }
    }

    private static UnplayableFileException Overrun() => new(Reasons.Damaged);
}
