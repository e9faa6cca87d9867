using NVorbis;

namespace Duskride.Platform.AudioImport;

/// <summary>One packet from our packet buffer, in the form the packaged Vorbis decoder reads.</summary>
internal sealed class VorbisPacket : DataPacket
{
    private readonly byte[] data;
    private readonly int offset;
    private readonly int length;
    private int read;

    public VorbisPacket(byte[] data, int offset, int length)
    {
        this.data = data;
        this.offset = offset;
        this.length = length;
    }

    protected override int TotalBits => length * 8;

    public override void Reset()
    {
        read = 0;
        base.Reset();
    }

    protected override int ReadNextByte() => read < length ? data[offset + read++] : -1;
}
