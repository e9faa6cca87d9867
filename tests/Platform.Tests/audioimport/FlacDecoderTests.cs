/*
 * Checks the FLAC decoder against streams made by FlacBuilder, so the exact source samples are
 * known without a reference decode. Signal supplies repeatable test audio, the builder codes it as
 * planned, and the decoded floats must equal the scaled integers bit for bit. The other tests
 * cover predictions beyond full scale, damage, truncation and excessive length, with rejections
 * compared by their exact reason.
 */
namespace Duskride.Platform.Tests.AudioImport;

public class FlacDecoderTests
{
    public static TheoryData<string, int, int, FlacFramePlan[], bool> Codings => new()
    {
        { "verbatim and constant, independent", 2, 16, [new(1, "verbatim"), new(1, "constant")], false },
        { "fixed orders 0 to 4 over left/side", 2, 16, [new(8, "fixed", 0), new(8, "fixed", 1), new(8, "fixed", 2, PartitionOrder: 2), new(8, "fixed", 3), new(8, "fixed", 4)], false },
        { "escaped partitions over side/right", 2, 16, [new(9, "fixed", 2, Escape: true, PartitionOrder: 3)], false },
        { "LPC with a shift over mid/side", 2, 24, [new(10, "lpc", Coefficients: [20, -8, 1], Shift: 4, PartitionOrder: 1)], false },
        { "LPC of order 12, variable block size", 2, 20, [new(1, "lpc", Coefficients: [9, -3, 2, 1, -1, 0, 0, 1, 0, 0, 0, 1], Shift: 3)], true },
        { "wasted bits in 8-bit mono", 1, 8, [new(0, "fixed", 1, Wasted: 2), new(0, "verbatim", Wasted: 1)], false },
        { "12-bit mono", 1, 12, [new(0, "lpc", Coefficients: [2, -1], Shift: 0, PartitionOrder: 4)], false },
    };

    [Theory]
    [MemberData(nameof(Codings))]
    public void Every_coding_decodes_to_its_source_exactly(string coding, int channels, int bits, FlacFramePlan[] plans, bool variable)
    {
        // Plans alternate between frames of one signal, so the whole signal is cleared for the
        // plan that drops the most bits.
        var wasted = plans.Max(p => p.Wasted);
        var source = Signal(channels, 3000, bits, wasted);
        var flac = FlacBuilder.Encode(source, 44100, bits, [1152, 576, 1024, 192], plans, variable);

        // Chunks far smaller than the stream, on several threads, make the result depend on
        // joining pieces correctly.
        var audio = Fixtures.Decode(flac, new(Threads: 3, ChunkBytes: 512));

        var scale = 1f / (1 << (bits - 1));
        // Interleaves the channels as the decoder does: in stereo, index 5 is channel 1 of frame
        // 2.
        var expected = Enumerable.Range(0, source[0].Length * channels).Select(i => source[i % channels][i / channels] * scale);
        Assert.True(audio.Samples.SequenceEqual(expected), coding);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 8)]
    [InlineData(2, 10)]
    public void Predictions_that_run_past_full_scale_are_limited_to_it(int channels, int assignment)
    {
        // Valid CRCs over bits that predict a ramp far past 16 bits: the warm-up samples fit, every later one does not.
        var ramp = Enumerable.Range(0, 4096).Select(i => i * 30000).ToArray();
        var source = channels == 1 ? new[] { ramp } : [ramp, [.. ramp.Select(x => -x)]];
        // Order 2 predicts a straight ramp perfectly, so the residuals are all zero and the
        // prediction alone leaves the range.
        var flac = FlacBuilder.Encode(source, 44100, 16, [4096], [new(assignment, "fixed", 2)]);

        var audio = Fixtures.Decode(flac);

        Assert.All(audio.Samples, x => Assert.InRange(x, -1f, 1f));
        // This is the first channel of the second frame, the last warm-up sample, which must come
        // through unlimited.
        Assert.Equal(30000f / 32768f, audio.Samples[channels]);
        Assert.Equal(1f, audio.Samples[^channels]);
    }

    [Fact]
    public void Damaged_frame_is_reported()
    {
        var flac = FlacBuilder.Encode(Signal(2, 4000, 16, 0), 44100, 16, [1024], [new(1, "verbatim")]);
        // The middle of the stream lies in verbatim samples, where any bit pattern is a valid
        // value, so only the frame's CRC can reveal the flip.
        flac[flac.Length / 2] ^= 0x10;

        Assert.Equal("the file is damaged", Fixtures.Reject(flac));
    }

    [Fact]
    public void File_cut_inside_its_last_frame_is_cut_short()
    {
        var flac = FlacBuilder.Encode(Signal(2, 4000, 16, 0), 44100, 16, [1024], [new(10, "fixed", 2)]);

        Assert.Equal("the file is cut short", Fixtures.Reject(flac[..^40]));
    }

    [Fact]
    public void Thirty_one_minutes_of_silence_in_a_few_kilobytes_is_too_long()
    {
        // Constant frames hold 65,536 samples in a dozen bytes; the length still counts in full.
        var frames = 31 * 60 * 8000;
        var silence = new[] { new int[frames] };
        var flac = FlacBuilder.Encode(silence, 8000, 16, [65536], [new(0, "constant")]);

        Assert.True(flac.Length < 8000);
        Assert.Equal("longer than 30 minutes", Fixtures.Reject(flac));
    }

    /// <summary>Two detuned tones and a little noise, using most of the sample range.</summary>
    private static int[][] Signal(int channels, int frames, int bits, int wasted)
    {
        // The seed depends only on the format, so a failing case gets the same samples on each
        // run.
        var random = new Random(bits * 31 + channels);
        var peak = ((1 << (bits - 1)) - 1) * 0.7;
        return Enumerable.Range(0, channels).Select(c => Enumerable.Range(0, frames).Select(i =>
        {
            var x = (Math.Sin(i * (0.031 + (c * 0.007))) * 0.8) + (Math.Sin(i * 0.0023) * 0.15) + ((random.NextDouble() - 0.5) * 0.05);
            // Shifting down and up again zeroes the wasted bits: with two of them, 13 becomes 12.
            return ((int)(x * peak) >> wasted) << wasted;
        }).ToArray()).ToArray();
    }
}
