using NLayer;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// One frame of our index in the shape the packaged MPEG decoder reads. A worker reuses one
/// instance for all its frames.
/// </summary>
internal sealed class MpegFrame : IMpegFrame
{
    private byte[] data = [];
    private int start;
    private int end;
    private int read;
    private ulong bucket;
    private int bucketBits;
    private MpegFrameHeader header;

    public int SampleRate => header.SampleRate;

    public int SampleRateIndex => header.SampleRateIndex;

    public int FrameLength => header.FrameLength;

    public int BitRate => header.BitRate;

    public MpegVersion Version => header.Version;

    public MpegLayer Layer => header.Layer;

    public MpegChannelMode ChannelMode => header.ChannelMode;

    public int ChannelModeExtension => header.ChannelModeExtension;

    public int SampleCount => header.SampleCount;

    public int BitRateIndex => header.BitRateIndex;

    public bool IsCopyrighted => header.IsCopyrighted;

    public bool HasCrc => header.HasCrc;

    public bool IsCorrupted => false;

    public void Set(byte[] file, int offset, MpegFrameHeader frameHeader)
    {
        data = file;
        start = offset;
        header = frameHeader;
        end = offset + frameHeader.FrameLength;
        Reset();
    }

    public void Reset()
    {
        read = start + 4 + (HasCrc ? 2 : 0);
        bucket = 0;
        bucketBits = 0;
    }

    public int ReadBits(int bitCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bitCount, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bitCount, 32);
        while (bucketBits < bitCount)
        {
            if (read >= end)
            {
                throw new EndOfStreamException("The frame ended early.");
            }
            bucket = (bucket << 8) | data[read++];
            bucketBits += 8;
        }
        var value = (int)((bucket >> (bucketBits - bitCount)) & ((1UL << bitCount) - 1));
        bucketBits -= bitCount;
        return value;
    }
}
