/*
 * Feeds the packaged decoder one frame's payload as bits, straight from the file array. Set must
 * come before any read: it points the instance at a frame and calls Reset, which rewinds to the
 * first byte after the header and any CRC. ReadBits then draws bytes into a bucket and hands out
 * the oldest bits, while most properties pass on the parsed header.
 */
using NLayer;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// One frame of our index in the shape the packaged MPEG decoder reads. A worker reuses one
/// instance for all its frames.
/// </summary>
internal sealed class MpegFrame : IMpegFrame
{
    private byte[] _data = [];
    private int _start;
    private int _end;
    private int _read;
    private ulong _bucket;
    private int _bucketBits;
    private MpegFrameHeader _header;

    public int SampleRate => _header.SampleRate;

    public int SampleRateIndex => _header.SampleRateIndex;

    public int FrameLength => _header.FrameLength;

    public int BitRate => _header.BitRate;

    public MpegVersion Version => _header.Version;

    public MpegLayer Layer => _header.Layer;

    public MpegChannelMode ChannelMode => _header.ChannelMode;

    public int ChannelModeExtension => _header.ChannelModeExtension;

    public int SampleCount => _header.SampleCount;

    public int BitRateIndex => _header.BitRateIndex;

    public bool IsCopyrighted => _header.IsCopyrighted;

    public bool HasCrc => _header.HasCrc;

    public bool IsCorrupted => false;

    public void Set(byte[] file, int offset, MpegFrameHeader frameHeader)
    {
        _data = file;
        _start = offset;
        _header = frameHeader;
        _end = offset + frameHeader.FrameLength;
        Reset();
    }

    public void Reset()
    {
        _read = _start + 4 + (HasCrc ? 2 : 0);
        _bucket = 0;
        _bucketBits = 0;
    }

    public int ReadBits(int bitCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bitCount, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bitCount, 32);
        // Fewer than eight bits stay over between calls, so at most 39 are pending and fit the
        // 64-bit bucket; older ones shift out.
        while (_bucketBits < bitCount)
        {
            if (_read >= _end)
            {
                throw new EndOfStreamException("The frame ended early.");
            }
            _bucket = (_bucket << 8) | _data[_read++];
            _bucketBits += 8;
        }
        // With 8 bits pending and 3 asked for, this shifts by 5 and masks with 7, leaving 5 for
        // the next call.
        var value = (int)((_bucket >> (_bucketBits - bitCount)) & ((1UL << bitCount) - 1));
        _bucketBits -= bitCount;
        return value;
    }
}
