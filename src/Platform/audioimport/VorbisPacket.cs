using NVorbis;

namespace Duskride.Platform.AudioImport;

/// <summary>One packet from our packet buffer, in the form the packaged Vorbis decoder reads.</summary>
internal sealed class VorbisPacket : DataPacket
{
    private readonly byte[] _data;
    private readonly int _offset;
    private readonly int _length;
    private int _read;

    public VorbisPacket(byte[] data, int offset, int length)
    {
        _data = data;
        _offset = offset;
        _length = length;
    }

    protected override int TotalBits => _length * 8;

    public override void Reset()
    {
        _read = 0;
        base.Reset();
    }

    protected override int ReadNextByte() => _read < _length ? _data[_offset + _read++] : -1;
}
