/*
 * Decode reads a frame's subframes in order through one bit reader, each into its channel's
 * scratch array, and Interleave then undoes the stereo pairing and scales the integers to floats.
 * Within DecodeSubframe the predicted types work in place: ReadWarmUp stores the first samples,
 * ReadResidual puts the prediction errors behind them, and RestoreFixed or RestoreLpc turns those
 * errors into samples. The scratch arrays are overwritten by each call, so an instance must not
 * run two decodes at once. The header must be parsed beforehand.
 */
using System.Runtime.CompilerServices;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// Decodes FLAC frames into interleaved floats. One instance per worker thread: it owns the
/// integer scratch buffers that the subframes are rebuilt in.
/// </summary>
internal sealed class FlacFrameDecoder
{
    private readonly int[][] _channels;
    /// <summary>
    /// Holds the largest LPC order: type 63 less 31 is 32.
    /// </summary>
    private readonly int[] _coefficients = new int[32];

    /// <param name="maxBlockSize">The largest block any frame of the stream holds (frame headers are checked against it).</param>
    public FlacFrameDecoder(int channelCount, int maxBlockSize)
    {
        _channels = new int[channelCount][];
        for (var c = 0; c < channelCount; c++)
        {
            _channels[c] = new int[maxBlockSize];
        }
    }

    /// <summary>
    /// Decodes the frame at the start of <paramref name="frame"/> into <paramref name="output"/>
    /// (block size × channels floats) and returns the frame's length in bytes, CRC included.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Decode(ReadOnlySpan<byte> frame, in FlacFrameHeader header, Span<float> output, bool checkCrc)
    {
        var reader = new FlacBitReader(frame[header.Length..]);
        var n = header.BlockSize;
        var bits = header.BitsPerSample;
        var assignment = header.ChannelAssignment;
        for (var c = 0; c < header.Channels; c++)
        {
            // The side channel of a stereo pair needs one bit more than the others.
            var extra = (assignment == 8 && c == 1) || (assignment == 9 && c == 0) || (assignment == 10 && c == 1) ? 1 : 0;
            DecodeSubframe(ref reader, _channels[c].AsSpan(0, n), bits + extra);
        }
        // Padding bits fill the last subframe's final byte and a 16-bit CRC follows; consuming
        // both makes BitPosition cover the whole frame. With a 6-byte header, 1001 subframe bits
        // pad to 1008, the CRC makes 1024, and the length is 6 + 128 = 134.
        reader.AlignToByte();
        reader.ReadBits(16);
        var length = header.Length + (int)(reader.BitPosition / 8);
        // The frame's length is known only after its subframes are read, so the check comes here,
        // before anything is written to the output.
        if (checkCrc && FlacCrc.Crc16(frame[..length]) != 0)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        Interleave(header, output);
        return length;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Interleave(in FlacFrameHeader header, Span<float> output)
    {
        var n = header.BlockSize;
        // At 16 bits the scale is 1/32768: -32768 becomes -1 and 32767 just under 1.
        var scale = 1f / (1 << (header.BitsPerSample - 1));
        // Bits that pass their CRCs can still predict far past the sample size (a damaged encoder, a crafted
        // file); every decoder hands out -1..1, so such samples are limited there rather than passed on.
        if (header.Channels == 1)
        {
            var mono = _channels[0].AsSpan(0, n);
            for (var i = 0; i < mono.Length; i++)
            {
                output[i] = Limit(mono[i] * scale);
            }
            return;
        }
        var a = _channels[0].AsSpan(0, n);
        var b = _channels[1].AsSpan(0, n);
        var o = output[..(2 * n)];
        switch (header.ChannelAssignment)
        {
            case 8: // left, side
                for (var i = 0; i < n; i++)
                {
                    o[2 * i] = Limit(a[i] * scale);
                    o[(2 * i) + 1] = Limit((a[i] - b[i]) * scale);
                }
                break;
            case 9: // side, right
                for (var i = 0; i < n; i++)
                {
                    o[2 * i] = Limit((a[i] + b[i]) * scale);
                    o[(2 * i) + 1] = Limit(b[i] * scale);
                }
                break;
            case 10: // mid, side
                for (var i = 0; i < n; i++)
                {
                    var side = b[i];
                    // Mid is stored as the halved sum, which drops its lowest bit; sum and
                    // difference are both odd or both even, so side's lowest bit restores it. Left
                    // 5 and right 2 are stored as mid 3 and side 3; here mid becomes 7, and (7 +
                    // 3) >> 1 = 5, (7 - 3) >> 1 = 2.
                    var mid = (a[i] << 1) | (side & 1);
                    o[2 * i] = Limit(((mid + side) >> 1) * scale);
                    o[(2 * i) + 1] = Limit(((mid - side) >> 1) * scale);
                }
                break;
            default:
                for (var i = 0; i < n; i++)
                {
                    o[2 * i] = Limit(a[i] * scale);
                    o[(2 * i) + 1] = Limit(b[i] * scale);
                }
                break;
        }
    }

    private static float Limit(float x) => Math.Clamp(x, -1f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DecodeSubframe(ref FlacBitReader reader, Span<int> s, int bits)
    {
        if (reader.ReadBit())
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        var type = (int)reader.ReadBits(6);
        // Wasted bits are low zero bits shared by the whole subframe and left out of its samples.
        // A flag of 1 followed by 001 gives ReadUnary 2, hence 3 wasted bits.
        var wasted = reader.ReadBit() ? reader.ReadUnary() + 1 : 0;
        if (wasted >= bits)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        bits -= wasted;
        switch (type)
        {
            case 0:
                s.Fill(reader.ReadSigned(bits));
                break;
            case 1:
                for (var i = 0; i < s.Length; i++)
                {
                    s[i] = reader.ReadSigned(bits);
                }
                break;
            case >= 8 and <= 12:
                var fixedOrder = type - 8;
                ReadWarmUp(ref reader, s, fixedOrder, bits);
                ReadResidual(ref reader, s, fixedOrder);
                RestoreFixed(s, fixedOrder);
                break;
            case >= 32:
                var order = type - 31;
                ReadWarmUp(ref reader, s, order, bits);
                var precision = (int)reader.ReadBits(4) + 1;
                var shift = reader.ReadSigned(5);
                // Precision is stored less one and its all-ones code is invalid. A negative shift
                // is refused because C# would mask the count, turning -1 into 63 in RestoreLpc.
                if (precision == 16 || shift < 0)
                {
                    throw new UnplayableFileException(Reasons.Damaged);
                }
                var coefs = _coefficients.AsSpan(0, order);
                for (var j = 0; j < order; j++)
                {
                    coefs[j] = reader.ReadSigned(precision);
                }
                ReadResidual(ref reader, s, order);
                RestoreLpc(s, coefs, shift);
                break;
            default:
                throw new UnplayableFileException(Reasons.Damaged);
        }
        if (wasted > 0)
        {
            // Comes after prediction, which ran on the shortened values.
            for (var i = 0; i < s.Length; i++)
            {
                s[i] <<= wasted;
            }
        }
    }

    private static void ReadWarmUp(ref FlacBitReader reader, Span<int> s, int order, int bits)
    {
        // A short block can hold fewer samples than the order; without this test the loop would
        // fail with an index error instead of a reason for the player.
        if (order > s.Length)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        for (var i = 0; i < order; i++)
        {
            s[i] = reader.ReadSigned(bits);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ReadResidual(ref FlacBitReader reader, Span<int> s, int order)
    {
        var method = reader.ReadBits(2);
        if (method > 1)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        var parameterBits = method == 0 ? 4 : 5;
        var escape = method == 0 ? 15 : 31;
        var partitionOrder = (int)reader.ReadBits(4);
        var perPartition = s.Length >> partitionOrder;
        // The block must split evenly, and the first partition gives up order places to the
        // warm-up samples. With 4096 samples, partition order 3 and predictor order 2, there are 8
        // partitions of 512, the first storing 510.
        if (perPartition << partitionOrder != s.Length || perPartition < order)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        var at = order;
        var partitions = 1 << partitionOrder;
        for (var p = 0; p < partitions; p++)
        {
            var count = p == 0 ? perPartition - order : perPartition;
            var target = s.Slice(at, count);
            var k = (int)reader.ReadBits(parameterBits);
            if (k == escape)
            {
                // An escaped partition stores plain signed numbers of a given width.
                var width = (int)reader.ReadBits(5);
                // A width of 0 reads no bits and fills the partition with zeros.
                for (var i = 0; i < target.Length; i++)
                {
                    target[i] = reader.ReadSigned(width);
                }
            }
            else
            {
                reader.ReadRice(target, k);
            }
            at += count;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RestoreFixed(Span<int> s, int order)
    {
        // Each step adds a prediction made from samples already restored, so the loops must run
        // upwards. For order 2, earlier samples 10 and 13 with residual 1 give 1 + 26 - 10 = 17.
        // Order 0 has no case: its residuals are the samples.
        switch (order)
        {
            case 1:
                for (var i = 1; i < s.Length; i++)
                {
                    s[i] += s[i - 1];
                }
                break;
            case 2:
                for (var i = 2; i < s.Length; i++)
                {
                    s[i] += (2 * s[i - 1]) - s[i - 2];
                }
                break;
            case 3:
                for (var i = 3; i < s.Length; i++)
                {
                    s[i] += (3 * (s[i - 1] - s[i - 2])) + s[i - 3];
                }
                break;
            case 4:
                for (var i = 4; i < s.Length; i++)
                {
                    s[i] += (4 * (s[i - 1] + s[i - 3])) - (6 * s[i - 2]) - s[i - 4];
                }
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RestoreLpc(Span<int> s, ReadOnlySpan<int> coefs, int shift)
    {
        var order = coefs.Length;
        for (var i = order; i < s.Length; i++)
        {
            // Summed in 64 bits, as a 15-bit coefficient times a 24-bit sample can already exceed
            // an int, and up to 32 products are added.
            long sum = 0;
            var history = s.Slice(i - order, order);
            for (var j = 0; j < order; j++)
            {
                // coefs[0] weighs the newest sample, history's last.
                sum += (long)coefs[j] * history[order - 1 - j];
            }
            // The shift rounds down, not toward zero: -5 >> 1 is -3. A division would give -2, and
            // the error would carry into later samples.
            s[i] += (int)(sum >> shift);
        }
    }
}
