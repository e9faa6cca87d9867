namespace Duskride.Platform.AudioImport;

/// <summary>Vorbis packs bits from the lowest bit of each byte up; running out is an error.</summary>
internal ref struct VorbisBitReader
{
    private readonly ReadOnlySpan<byte> _data;
    private long _position;

    public VorbisBitReader(ReadOnlySpan<byte> data)
    {
        _data = data;
    }

    public readonly long BitsLeft => ((long)_data.Length * 8) - _position;

    public uint Read(int n)
    {
        if (n > BitsLeft)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        return Peek(n);
    }

    /// <summary>Reads like a decoder that pads a short packet with zero bits.</summary>
    public uint ReadOrZero(int n) => Peek(n);

    public bool ReadBit() => Read(1) != 0;

    public void Skip(long n)
    {
        if (n > BitsLeft)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        _position += n;
    }

    private uint Peek(int n)
    {
        uint value = 0;
        for (var i = 0; i < n; i++, _position++)
        {
            var index = _position >> 3;
            if (index < _data.Length && ((_data[(int)index] >> (int)(_position & 7)) & 1) != 0)
            {
                value |= 1u << i;
            }
        }
        return value;
    }
}
