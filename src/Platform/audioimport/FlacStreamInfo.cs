/*
 * Unpacks the big-endian fields of STREAMINFO in one pass; Parse needs at least 18 bytes, or its
 * slices and reads throw.
 */
using System.Buffers.Binary;

namespace Duskride.Platform.AudioImport;

/// <summary>The STREAMINFO block every FLAC file opens with.</summary>
internal readonly record struct FlacStreamInfo(
    int MinBlockSize, int MaxBlockSize, int MaxFrameSize, int SampleRate, int Channels, int BitsPerSample, long TotalSamples)
{
    public const int Size = 34;

    public static FlacStreamInfo Parse(ReadOnlySpan<byte> b)
    {
        // These 64 bits hold rate (20), channels less one (3), bits per sample less one (5) and
        // total samples (36), so a stored 15 means 16 bits.
        var packed = BinaryPrimitives.ReadUInt64BigEndian(b[10..]);
        return new FlacStreamInfo(
            MinBlockSize: BinaryPrimitives.ReadUInt16BigEndian(b),
            MaxBlockSize: BinaryPrimitives.ReadUInt16BigEndian(b[2..]),
            MaxFrameSize: (b[7] << 16) | (b[8] << 8) | b[9],
            SampleRate: (int)(packed >> 44),
            Channels: (int)((packed >> 41) & 7) + 1,
            BitsPerSample: (int)((packed >> 36) & 31) + 1,
            TotalSamples: (long)(packed & 0xF_FFFF_FFFF));
    }
}
