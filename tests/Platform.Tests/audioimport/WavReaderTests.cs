/*
 * Builds small WAV files in memory with WavBuilder, decodes them through Fixtures and checks the
 * samples, the frame count or the reason for a refusal. The cases run from sample formats, through
 * chunk layout and size fields that do not match the data, to the limit on length.
 */
namespace Duskride.Platform.Tests.AudioImport;

public class WavReaderTests
{
    /// <summary>
    /// Integer samples are divided by half their range, so 8-bit 64 gives (64 - 128) / 128 = -0.5.
    /// Wider samples are little-endian and signed: the bytes 00 00 40 are 0x400000, and 4194304 /
    /// 8388608 = 0.5. Floats are clamped to -1..1, and NaN becomes 0.
    /// </summary>
    public static TheoryData<string, byte[], float[]> SampleLayouts => new()
    {
        { "8-bit unsigned", new WavBuilder().Format(1, 1, 8000, 8).Chunk("data", [0, 128, 255, 64]).ToArray(), [-1f, 0f, 127 / 128f, -0.5f] },
        { "16-bit", new WavBuilder().Format(1, 2, 8000, 16).Chunk("data", WavBuilder.Bytes<short>(-32768, 32767, 16384, -1)).ToArray(), [-1f, 32767 / 32768f, 0.5f, -1 / 32768f] },
        { "24-bit extensible", new WavBuilder().Format(1, 1, 8000, 24, subFormat: 1).Chunk("data", [0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F, 0x00, 0x00, 0x40]).ToArray(), [-1f, 8388607 / 8388608f, 0.5f] },
        { "32-bit", new WavBuilder().Format(1, 1, 8000, 32).Chunk("data", [0, 0, 0, 0x80, 0, 0, 0, 0x40]).ToArray(), [-1f, 0.5f] },
        { "32-bit float, clamped", new WavBuilder().Format(3, 1, 8000, 32).Chunk("data", WavBuilder.Bytes(0.25f, 3f, float.NaN, -2f)).ToArray(), [0.25f, 1f, 0f, -1f] },
        { "64-bit float extensible", new WavBuilder().Format(3, 1, 8000, 64, subFormat: 3).Chunk("data", WavBuilder.Bytes(-0.5, 0.125)).ToArray(), [-0.5f, 0.125f] },
    };

    [Theory]
    [MemberData(nameof(SampleLayouts))]
    public void Sample_layouts_decode_to_full_scale_floats(string layout, byte[] wav, float[] expected)
    {
        // The comparison has no tolerance; the expected fractions have powers of two below the
        // line, so a float holds them exactly.
        Assert.True(Fixtures.Decode(wav).Samples.SequenceEqual(expected), layout);
    }

    [Fact]
    public void Chunks_before_the_data_are_skipped_with_or_without_their_pad_byte()
    {
        var samples = WavBuilder.Bytes<short>(100, -100, 200, -200);
        var padded = new WavBuilder().Chunk("LIST", [1, 2, 3]).Format(1, 2, 8000, 16).Chunk("data", samples).ToArray();
        // Three bytes without a pad byte put the next chunk header at an odd offset, where the
        // reader must still find it.
        var unpadded = new WavBuilder().Format(1, 2, 8000, 16).Chunk("junk", [1, 2, 3], pad: false).Chunk("data", samples).ToArray();

        Assert.Equal(Fixtures.Decode(padded).Samples, Fixtures.Decode(unpadded).Samples);
        Assert.Equal(2, Fixtures.Decode(padded).FrameCount);
    }

    [Theory]
    [InlineData(0xFFFF_FFF0u)] // A size field far beyond the file: read to the end, never allocate 4 GB.
    [InlineData(0xFFFF_FFFFu)] // A streaming writer's "unknown" size.
    public void Data_size_beyond_the_file_reads_to_the_end(uint declared)
    {
        // Ten bytes of 16-bit mono make five frames, whatever the size field claims.
        var wav = new WavBuilder().Format(1, 1, 8000, 16).Chunk("data", WavBuilder.Bytes<short>(1, 2, 3, 4, 5), declaredSize: declared, pad: false).ToArray();

        var audio = Fixtures.Decode(wav);

        Assert.Equal(5, audio.FrameCount);
    }

    [Fact]
    public void Streaming_header_with_zero_sizes_reads_to_the_end()
    {
        var wav = new WavBuilder(riffSize: 0).Format(1, 1, 8000, 16).Chunk("data", WavBuilder.Bytes<short>(7, 8, 9), declaredSize: 0).ToArray();

        Assert.Equal(3, Fixtures.Decode(wav).FrameCount);
    }

    [Fact]
    public void Long_songs_are_cut_off_at_thirty_minutes_by_their_real_length()
    {
        // 8-bit mono at 8 kHz keeps 30 minutes and a second down to 14 MB.
        var rate = 8000;
        // At one byte per frame this lasts 1801 s, one second over the limit.
        var data = new byte[(30 * 60 + 1) * rate];
        var tooLong = new WavBuilder().Format(1, 1, rate, 8).Chunk("data", data).ToArray();

        Assert.Equal("longer than 30 minutes", Fixtures.Reject(tooLong));
    }
}
