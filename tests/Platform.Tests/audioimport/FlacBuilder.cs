/*
 * Turns integer samples into a complete FLAC stream held in memory. Encode writes the STREAMINFO
 * block, then cuts the samples into blocks, cycling through the block sizes and the plans
 * independently of each other. WriteFrame codes each block: header, one subframe per channel, then
 * checksums taken over the bytes already written, so the order of writes is the format itself.
 * Subframe predicts and Residual packs what prediction leaves over. All of them append to one
 * shared BitWriter.
 */
using Duskride.Platform.AudioImport;

namespace Duskride.Platform.Tests.AudioImport;

/// <summary>How one test frame is coded.</summary>
public sealed record FlacFramePlan(
    int Assignment, string Kind, int Order = 0, int Wasted = 0, bool Escape = false, int PartitionOrder = 0, int[]? Coefficients = null, int Shift = 0);

/// <summary>
/// A small FLAC encoder for tests. It writes the subframe kinds, stereo modes, wasted bits,
/// escaped partitions and variable block sizes that the reference encoder never picks for the
/// fixtures, so that every path of the decoder meets real bits.
/// </summary>
internal static class FlacBuilder
{
    /// <summary>
    /// Encodes <paramref name="samples"/> (one array per channel). A frame planned as constant
    /// holds its first sample throughout, and the source is changed to match.
    /// </summary>
    public static byte[] Encode(int[][] samples, int rate, int bits, int[] blockSizes, FlacFramePlan[] plans, bool variable = false)
    {
        var w = new BitWriter();
        w.Bytes("fLaC"u8);
        w.Bits(0x80, 8); // last metadata block, STREAMINFO
        w.Bits(34, 24);
        w.Bits((ulong)blockSizes.Min(), 16);
        w.Bits((ulong)blockSizes.Max(), 16);
        // The smallest and largest frame sizes, 24 bits each; zero marks them as unknown.
        w.Bits(0, 48);
        w.Bits((ulong)rate, 20);
        w.Bits((ulong)(samples.Length - 1), 3);
        w.Bits((ulong)(bits - 1), 5);
        w.Bits((ulong)samples[0].Length, 36);
        // These two writes make up the 128-bit MD5 of the audio, where zero means it was not
        // computed.
        w.Bits(0, 64);
        w.Bits(0, 64);

        var start = 0;
        for (var f = 0; start < samples[0].Length; f++)
        {
            // The last block takes whatever is left: 3000 samples in blocks of 1152, 576, 1024 and
            // 192 leave 56 for a fifth.
            var n = Math.Min(blockSizes[f % blockSizes.Length], samples[0].Length - start);
            if (plans[f % plans.Length].Kind == "constant")
            {
                foreach (var channel in samples)
                {
                    // This overwrites the caller's own array, so a test that compares against its
                    // source afterwards sees what was really coded.
                    channel.AsSpan(start, n).Fill(channel[start]);
                }
            }
            var block = samples.Select(s => s.AsSpan(start, n).ToArray()).ToArray();
            // Streams with variable blocks number a frame by its first sample, those with fixed
            // blocks by its index.
            WriteFrame(w, block, bits, variable ? start : f, variable, plans[f % plans.Length]);
            start += n;
        }
        return w.ToArray();
    }

    private static void WriteFrame(BitWriter w, int[][] block, int bits, long number, bool variable, FlacFramePlan plan)
    {
        var frameStart = w.Length;
        var n = block[0].Length;
        w.Bits(variable ? 0xFFF9u : 0xFFF8u, 16);
        w.Bits(7, 4); // block size in 16 bits after the number
        w.Bits(0, 4); // sample rate from STREAMINFO
        w.Bits((ulong)(block.Length == 1 ? 0 : plan.Assignment), 4);
        w.Bits(bits switch { 8 => 1u, 12 => 2u, 16 => 4u, 20 => 5u, _ => 6u }, 3);
        w.Bits(0, 1);
        CodedNumber(w, number);
        w.Bits((ulong)(n - 1), 16);
        // The header fields and the coded number add up to whole bytes, so the CRC covers exactly
        // the header from the sync code on.
        w.Bits(FlacCrc.Crc8(w.Written(frameStart)), 8);

        var (first, second) = block.Length == 1 ? (block[0], null) : Decorrelate(block[0], block[1], plan.Assignment);
        // A difference of two samples needs one bit more than either, so the side channel is
        // written one bit wider. It comes first for assignment 9 and second for 8 and 10.
        Subframe(w, first, bits + (plan.Assignment == 9 && second is not null ? 1 : 0), plan);
        if (second is not null)
        {
            Subframe(w, second, bits + (plan.Assignment is 8 or 10 ? 1 : 0), plan);
        }
        // The closing CRC-16 must start on a byte boundary and covers the zero padding too.
        w.Align();
        w.Bits(FlacCrc.Crc16(w.Written(frameStart)), 16);
    }

    private static (int[], int[]?) Decorrelate(int[] left, int[] right, int assignment)
    {
        // Halving for mid drops the low bit of the sum, but side has the same parity and gives it
        // back. Left 5 and right 2 give mid 3 and side 3; the sum is then 2 * 3 + 1 = 7, and (7 +
        // 3) / 2 = 5.
        var side = left.Zip(right, (l, r) => l - r).ToArray();
        return assignment switch
        {
            8 => (left, side),
            9 => (side, right),
            10 => (left.Zip(right, (l, r) => (l + r) >> 1).ToArray(), side),
            _ => (left, right),
        };
    }

    private static void Subframe(BitWriter w, int[] signal, int bits, FlacFramePlan plan)
    {
        var wasted = plan.Wasted;
        // The low bits are dropped for good, so the signal must have zeros there to survive the
        // round trip exactly.
        var s = signal.Select(x => x >> wasted).ToArray();
        bits -= wasted;
        // The type carries the order as well: fixed order 2 is 10, and LPC with 12 coefficients is
        // 43.
        var type = plan.Kind switch
        {
            "constant" => 0,
            "verbatim" => 1,
            "fixed" => 8 + plan.Order,
            _ => 31 + plan.Coefficients!.Length,
        };
        w.Bits(0, 1);
        w.Bits((ulong)type, 6);
        w.Bits(wasted > 0 ? 1u : 0u, 1);
        if (wasted > 0)
        {
            w.Bits(1, wasted); // wasted - 1 zeros, then a one
        }
        switch (plan.Kind)
        {
            case "constant":
                w.Signed(s[0], bits);
                return;
            case "verbatim":
                foreach (var x in s)
                {
                    w.Signed(x, bits);
                }
                return;
        }
        var coefs = plan.Kind == "fixed" ? FixedCoefficients[plan.Order] : plan.Coefficients!;
        var shift = plan.Kind == "fixed" ? 0 : plan.Shift;
        var order = coefs.Length;
        for (var i = 0; i < order; i++)
        {
            // The first samples have no full history to predict from, so they go out unpredicted
            // as warm-up.
            w.Signed(s[i], bits);
        }
        if (plan.Kind == "lpc")
        {
            w.Bits(14, 4); // precision 15 bits
            w.Signed(shift, 5);
            foreach (var c in coefs)
            {
                w.Signed(c, 15);
            }
        }
        var residual = new int[s.Length];
        for (var i = order; i < s.Length; i++)
        {
            long sum = 0;
            for (var j = 0; j < order; j++)
            {
                sum += (long)coefs[j] * s[i - 1 - j];
            }
            // The shift rounds toward negative infinity, and a decoder has to repeat exactly that
            // to get the sample back. The sum is kept in 64 bits so that the products cannot
            // overflow.
            residual[i] = s[i] - (int)(sum >> shift);
        }
        Residual(w, residual, order, plan);
    }

    private static void Residual(BitWriter w, int[] residual, int order, FlacFramePlan plan)
    {
        // The partitions must split the block evenly; a short last block takes fewer.
        var partitionOrder = plan.PartitionOrder;
        // The first partition also has to have room for the warm-up samples. A block of 56 planned
        // with order 4 drops to 3, since 16 partitions of 3 cover only 48 while 8 of 7 fit.
        while (partitionOrder > 0 && ((residual.Length >> partitionOrder) << partitionOrder != residual.Length || residual.Length >> partitionOrder < order))
        {
            partitionOrder--;
        }
        w.Bits(0, 2); // 4-bit Rice parameters
        w.Bits((ulong)partitionOrder, 4);
        var per = residual.Length >> partitionOrder;
        for (var p = 0; p < 1 << partitionOrder; p++)
        {
            // Warm-up samples have no residual, so the first partition is shorter by the order.
            var part = residual.AsSpan((p * per) + (p == 0 ? order : 0), p == 0 ? per - order : per).ToArray();
            if (plan.Escape)
            {
                // Finds the narrowest two's complement width that holds the whole partition: 5 and
                // -8 both need 4 bits, and 0 needs 1.
                var width = part.Length == 0 ? 0 : part.Max(x => 33 - int.LeadingZeroCount(x < 0 ? ~x : x));
                w.Bits(15, 4);
                w.Bits((ulong)width, 5);
                foreach (var x in part)
                {
                    w.Signed(x, width);
                }
                continue;
            }
            var mean = part.Length == 0 ? 0 : part.Average(x => Math.Abs((double)x));
            // Picks k near the logarithm of the mean size, so a mean of 20 gives 4. It stops at 14
            // because 15 is the escape code.
            var k = Math.Clamp((int)Math.Log2(mean + 1), 0, 14);
            w.Bits((ulong)k, 4);
            foreach (var x in part)
            {
                // Folds the sign into the low bit so that small values of either sign stay small:
                // 3 becomes 6 and -3 becomes 5. With k = 1, 5 is sent as two zeros, a one and the
                // remainder 1.
                var v = (uint)((x << 1) ^ (x >> 31));
                for (var q = v >> k; q > 0; q--)
                {
                    w.Bits(0, 1);
                }
                w.Bits(1, 1);
                w.Bits(v & ((1u << k) - 1), k);
            }
        }
    }

    private static void CodedNumber(BitWriter w, long number)
    {
        if (number < 0x80)
        {
            w.Bits((ulong)number, 8);
            return;
        }
        var bytes = 2;
        // Uses the UTF-8 scheme extended to longer numbers, where n bytes carry 5n + 1 bits. 1152
        // fits the 11 bits of two bytes and becomes 0xD2 0x80.
        while (number >= 1L << ((5 * bytes) + 1))
        {
            bytes++;
        }
        var lead = (ulong)((0xFF00 >> bytes) & 0xFF);
        w.Bits(lead | (ulong)(number >> (6 * (bytes - 1))), 8);
        for (var i = bytes - 2; i >= 0; i--)
        {
            w.Bits(0x80 | (ulong)((number >> (6 * i)) & 0x3F), 8);
        }
    }

    /// <summary>
    /// Indexed by order, with the weight of the newest sample first. Order 2 predicts 2a - b, which
    /// continues a straight line.
    /// </summary>
    private static readonly int[][] FixedCoefficients = [[], [1], [2, -1], [3, -3, 1], [4, -6, 4, -1]];

    private sealed class BitWriter
    {
        private readonly List<byte> _bytes = [];
        private int _bitCount;

        public int Length => _bytes.Count;

        public ReadOnlySpan<byte> Written(int from) => _bytes.ToArray().AsSpan(from);

        public void Bytes(ReadOnlySpan<byte> data)
        {
            foreach (var b in data)
            {
                Bits(b, 8);
            }
        }

        /// <summary>
        /// Writes the highest bit first. Bits of the value above count are ignored, and a count of
        /// zero writes nothing.
        /// </summary>
        public void Bits(ulong value, int count)
        {
            for (var i = count - 1; i >= 0; i--)
            {
                if (_bitCount % 8 == 0)
                {
                    _bytes.Add(0);
                }
                if (((value >> i) & 1) != 0)
                {
                    _bytes[^1] |= (byte)(0x80 >> (_bitCount % 8));
                }
                _bitCount++;
            }
        }

        /// <summary>
        /// Masks to the low bits of the two's complement form, so -3 in 4 bits is 1101. The count
        /// must stay below 64.
        /// </summary>
        public void Signed(long value, int count) => Bits((ulong)value & ((1UL << count) - 1), count);

        /// <summary>
        /// Moving the counter is enough, because each byte starts as zero and its unused bits are
        /// already the padding.
        /// </summary>
        public void Align() => _bitCount = (_bitCount + 7) / 8 * 8;

        public byte[] ToArray() => [.. _bytes];
    }
}
