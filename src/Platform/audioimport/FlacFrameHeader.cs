/*
 * Turns the bytes at a possible FLAC frame start into a typed header, or rejects them. TryParse
 * reads four fixed bytes, then walks one offset through the variable part in stored order: coded
 * number, block size, sample rate, CRC. TryReadCodedNumber moves that same offset, so the steps
 * cannot be reordered. Zero codes for rate and sample size take their value from STREAMINFO.
 */
using System.Runtime.CompilerServices;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// One FLAC frame header. <see cref="Number"/> is the frame's index in a fixed-block-size stream
/// and its first sample's index in a variable one.
/// </summary>
internal readonly record struct FlacFrameHeader(
    int BlockSize, int ChannelAssignment, int BitsPerSample, long Number, bool VariableBlockSize, int Length)
{
    /// <summary>
    /// Four fixed bytes, up to seven for the number, two each for block size and rate, one CRC
    /// byte: 4 + 7 + 2 + 2 + 1 = 16.
    /// </summary>
    public const int MaxLength = 16;

    /// <summary>
    /// Assignments 8 to 10 are the stereo pairings, hence two channels; TryParse refuses higher
    /// values.
    /// </summary>
    public int Channels => ChannelAssignment < 8 ? ChannelAssignment + 1 : 2;

    /// <summary>
    /// Reads a header at the start of <paramref name="b"/>. It counts only when its CRC-8 holds and
    /// it agrees with the stream's STREAMINFO, which keeps chance sync codes in the audio data out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryParse(ReadOnlySpan<byte> b, in FlacStreamInfo info, out FlacFrameHeader header)
    {
        header = default;
        // Six bytes is the shortest header: four fixed, one for the number, one CRC. The mask 0xFE
        // leaves the blocking bit out of the sync test.
        if (b.Length < 6 || b[0] != 0xFF || (b[1] & 0xFE) != 0xF8 || (b[3] & 1) != 0)
        {
            return false;
        }
        var variable = (b[1] & 1) != 0;
        var blockCode = b[2] >> 4;
        var rateCode = b[2] & 15;
        var assignment = b[3] >> 4;
        var sizeCode = (b[3] >> 1) & 7;
        if (blockCode == 0 || rateCode == 15 || assignment > 10 || sizeCode == 3)
        {
            return false;
        }

        var at = 4;
        if (!TryReadCodedNumber(b, ref at, out var number))
        {
            return false;
        }

        int blockSize;
        switch (blockCode)
        {
            case 1:
                blockSize = 192;
                break;
            case <= 5:
                // Codes 2 to 5 double from 576 to 4608; 0 is refused and 1 taken above.
                blockSize = 576 << (blockCode - 2);
                break;
            case 6:
                if (at + 1 > b.Length)
                {
                    return false;
                }
                blockSize = b[at++] + 1;
                break;
            case 7:
                if (at + 2 > b.Length)
                {
                    return false;
                }
                blockSize = ((b[at] << 8) | b[at + 1]) + 1;
                at += 2;
                break;
            default:
                blockSize = 256 << (blockCode - 8);
                break;
        }

        int rate;
        switch (rateCode)
        {
            case 0:
                rate = info.SampleRate;
                break;
            case 12:
                if (at + 1 > b.Length)
                {
                    return false;
                }
                rate = b[at++] * 1000;
                break;
            case 13 or 14:
                if (at + 2 > b.Length)
                {
                    return false;
                }
                rate = ((b[at] << 8) | b[at + 1]) * (rateCode == 14 ? 10 : 1);
                at += 2;
                break;
            default:
                rate = RateTable[rateCode];
                break;
        }

        var bits = sizeCode == 0 ? info.BitsPerSample : SizeTable[sizeCode];
        // Running the CRC over the header and its stored CRC byte leaves 0 when both are intact.
        if (at + 1 > b.Length || FlacCrc.Crc8(b[..(at + 1)]) != 0)
        {
            return false;
        }
        // Filled before the last comparison, so values can remain here on a false result; go by
        // the return value.
        header = new FlacFrameHeader(blockSize, assignment, bits, number, variable, at + 1);
        return rate == info.SampleRate
            && bits == info.BitsPerSample
            && header.Channels == info.Channels
            && (info.MaxBlockSize < 16 || blockSize <= info.MaxBlockSize);
    }

    // Frame and sample numbers are stored like UTF-8 characters, one to seven bytes.
    private static bool TryReadCodedNumber(ReadOnlySpan<byte> b, ref int at, out long number)
    {
        number = 0;
        if (at >= b.Length)
        {
            return false;
        }
        int first = b[at++];
        if (first < 0x80)
        {
            number = first;
            return true;
        }
        // Counts the leading one bits, which give the length: 0xC2 has two. A count of one is a
        // stray continuation byte. For 0xC2 0x80 the first byte leaves 2, which shifted by six
        // gives 128.
        var length = System.Numerics.BitOperations.LeadingZeroCount((uint)(~first & 0xFF)) - 24;
        if (length is < 2 or > 7 || at + length - 1 > b.Length)
        {
            return false;
        }
        number = first & (0x7F >> length);
        for (var i = 1; i < length; i++)
        {
            int next = b[at++];
            if ((next & 0xC0) != 0x80)
            {
                return false;
            }
            number = (number << 6) | (uint)(next & 0x3F);
        }
        return true;
    }

    /// <summary>
    /// Hertz by rate code; only 1 to 11 are looked up, as the switch in TryParse handles the rest.
    /// </summary>
    private static readonly int[] RateTable =
        [0, 88200, 176400, 192000, 8000, 16000, 22050, 24000, 32000, 44100, 48000, 96000];

    private static readonly int[] SizeTable = [0, 8, 12, 0, 16, 20, 24, 32];
}
