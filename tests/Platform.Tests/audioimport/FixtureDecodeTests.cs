using Duskride.Platform.AudioImport;

namespace Duskride.Platform.Tests.AudioImport;

public class FixtureDecodeTests
{
    // Sample values read from the WAV files with an independent parser when the fixtures were
    // made: frame index, then the integer sample of each channel.
    [Theory]
    [InlineData("pcm16-stereo-44100.wav", 2, 44100, 22050, 32768.0, new[] { 1, 25, 25, 3000, -7871, 6239, 11025, -8054, -110, 22049, 23, 23 })]
    [InlineData("pcm8-mono-22050.wav", 1, 22050, 11025, 128.0, new[] { 100, 0, 2000, -50, 7000, -46 })]
    [InlineData("pcm24-stereo-48000.wav", 2, 48000, 12000, 8388608.0, new[] { 1, 304696, 456675, 1234, -5282518, 4446908, 11999, 951423, -4568074 })]
    public void Wav_samples_match_known_values(string name, int channels, int rate, int frames, double fullScale, int[] known)
    {
        var audio = Fixtures.Decode(name);

        Assert.Equal((channels, rate, frames, "WAV"), (audio.Channels, audio.SampleRate, audio.FrameCount, audio.Codec));
        for (var k = 0; k < known.Length; k += channels + 1)
        {
            for (var c = 0; c < channels; c++)
            {
                Assert.Equal((float)(known[k + 1 + c] / fullScale), audio.Samples[(known[k] * channels) + c]);
            }
        }
    }

    [Fact]
    public void Float_wav_keeps_its_values()
    {
        var audio = Fixtures.Decode("float32-mono-32000.wav");

        Assert.Equal(8000, audio.FrameCount);
        Assert.Equal(0.0409928560256958f, audio.Samples[1]);
        Assert.Equal(-0.14862370491027832f, audio.Samples[7999]);
    }

    [Theory]
    [InlineData("pcm16-stereo-44100-lpc.flac", "pcm16-stereo-44100.wav")]
    [InlineData("pcm16-stereo-44100-fixed.flac", "pcm16-stereo-44100.wav")]
    [InlineData("pcm8-mono-22050.flac", "pcm8-mono-22050.wav")]
    [InlineData("pcm24-stereo-48000.flac", "pcm24-stereo-48000.wav")]
    [InlineData("tagged.flac", "pcm16-stereo-44100.wav")]
    public void Flac_is_bit_exact_to_its_source(string flac, string wav)
    {
        var expected = Fixtures.Decode(wav);
        var audio = Fixtures.Decode(flac);

        Assert.Equal((expected.Channels, expected.SampleRate, "FLAC"), (audio.Channels, audio.SampleRate, audio.Codec));
        Assert.Equal(expected.Samples, audio.Samples);
    }

    // Lossy files are compared with ffmpeg's decode of the same file: same length, same start
    // (an MP3 that ignored its LAME header would be 1,105 samples early) and the same samples
    // within what two float decoders differ by.
    [Theory]
    [InlineData("stereo-44100.ogg", 2, 44100, 22050, "Ogg Vorbis")]
    [InlineData("mono-22050.ogg", 1, 22050, 11025, "Ogg Vorbis")]
    [InlineData("stereo-44100-cbr.mp3", 2, 44100, 22050, "MP3")]
    [InlineData("stereo-44100-vbr-id3.mp3", 2, 44100, 22050, "MP3")]
    [InlineData("stereo-32000-no-xing.mp3", 2, 32000, 17280, "MP3")]
    [InlineData("mono-22050-mpeg2.mp3", 1, 22050, 12672, "MP3")]
    [InlineData("mono-32000-crc.mp3", 1, 32000, 16000, "MP3")]
    [InlineData("mono-22050.mp2", 1, 22050, 11520, "MP2")]
    [InlineData("stereo-48000.opus", 2, 48000, 24000, "Ogg Opus")]
    [InlineData("mono-48000-in-ogg.ogg", 1, 48000, 24000, "Ogg Opus")]
    public void Lossy_decode_matches_ffmpeg(string name, int channels, int rate, int frames, string codec)
    {
        var audio = Fixtures.Decode(name);
        var reference = Fixtures.Reference(name);

        Assert.Equal((channels, rate, frames, codec), (audio.Channels, audio.SampleRate, audio.FrameCount, audio.Codec));
        // ffmpeg does not trim the end of a Vorbis stream that fits on one page; the clip does, to the source's length.
        Assert.True(reference.Length >= audio.Samples.Length);
        var worst = 0.0;
        for (var i = 0; i < audio.Samples.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(audio.Samples[i] - reference[i]));
        }
        Assert.True(worst < 1e-3, $"differs from ffmpeg by {worst}");
    }

    // Some taggers and joiners leave a Xing/Info frame count below the frames the file holds; every frame still plays.
    [Theory]
    [InlineData("stereo-44100-cbr.mp3", 1)]
    [InlineData("stereo-44100-cbr.mp3", 10)]
    [InlineData("stereo-44100-vbr-id3.mp3", 1)]
    [InlineData("stereo-44100-vbr-id3.mp3", 10)]
    public void An_mp3_whose_header_counts_too_few_frames_plays_them_all(string name, int declared)
    {
        var bytes = Fixtures.Bytes(name);
        var tag = bytes.AsSpan().IndexOf("Info"u8) is var info and >= 0 ? info : bytes.AsSpan().IndexOf("Xing"u8);
        Assert.True(tag >= 0 && (bytes[tag + 7] & 1) != 0, "the fixture has no frame count to change");
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(tag + 8), declared);

        var audio = Fixtures.Decode(bytes);

        Assert.Equal(Fixtures.Decode(name).Samples, audio.Samples);
    }

    [Theory]
    [InlineData("pcm16-stereo-44100.wav")]
    [InlineData("pcm24-stereo-48000.wav")]
    [InlineData("pcm16-stereo-44100-lpc.flac")]
    [InlineData("pcm8-mono-22050.flac")]
    [InlineData("stereo-44100.ogg")]
    [InlineData("mono-22050.ogg")]
    [InlineData("stereo-44100-vbr-id3.mp3")]
    [InlineData("mono-22050-mpeg2.mp3")]
    public void Chunked_decode_equals_single_threaded_decode(string name)
    {
        var single = Fixtures.Decode(name, DecodeSettings.SingleThreaded);

        // Chunks of 1 KB cut even these short files into many pieces.
        var chunked = Fixtures.Decode(name, new DecodeSettings(Threads: 4, ChunkBytes: 1024));

        Assert.Equal(single.Samples, chunked.Samples);
    }

    // A song handed over early is decoded opening first, the rest after into the same buffer: the opening must be
    // final when it is handed over, and the whole must be what a straight decode gives, with no gap at the seam.
    [Theory]
    [InlineData("stereo-44100.ogg", 1024, 0.0)]
    [InlineData("mono-22050.ogg", 1024, 0.0)]
    [InlineData("stereo-44100-vbr-id3.mp3", 1024, 0.0)]
    [InlineData("mono-22050-mpeg2.mp3", 1024, 0.0)]
    [InlineData("stereo-48000-4s.opus", 2048, 1e-4)]
    public async Task A_song_handed_over_early_has_its_opening_in_place_and_fills_in_to_the_straight_decode(string name, int chunkBytes, double tolerance)
    {
        var single = Fixtures.Decode(name, DecodeSettings.SingleThreaded);
        var early = new EarlyHandOver(leadSeconds: 0.04);
        var leadValues = (int)(0.04 * single.SampleRate) * single.Channels;
        float[]? atHandOver = null;
        _ = early.Lead.ContinueWith(t => atHandOver = t.Result.Samples[..leadValues], CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

        var whole = Fixtures.Decode(name, new DecodeSettings(Threads: 4, ChunkBytes: chunkBytes, Early: early));

        Assert.True(early.Lead.IsCompletedSuccessfully, "the opening was never handed over");
        Assert.Same(whole, await early.Lead);
        Assert.Equal(single.Samples.Length, whole.Samples.Length);
        Assert.True(Worst(single.Samples.AsSpan(0, leadValues), atHandOver) <= tolerance, "the opening was handed over unfinished");
        Assert.True(Worst(single.Samples, whole.Samples) <= tolerance, $"the filled-in song differs from a straight decode by {Worst(single.Samples, whole.Samples)}");
    }

    private static double Worst(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var worst = 0.0;
        for (var i = 0; i < a.Length; i++)
            worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        return worst;
    }

    // Opus runs start from a pre-roll, so where they start shows in the samples: it must not follow the machine's
    // core count or the early hand-over, or one song would get another hash (and personal best) on another machine.
    [Fact]
    public void An_opus_song_decodes_to_the_same_samples_on_any_number_of_threads_and_when_handed_over_early()
    {
        var one = Fixtures.Decode("stereo-48000-40s.opus", DecodeSettings.SingleThreaded);
        foreach (var settings in new[]
        {
            new DecodeSettings(Threads: 3),
            new DecodeSettings(Threads: 16),
            new DecodeSettings(Threads: 16, Early: new EarlyHandOver(AudioDecoder.EarlyLead.TotalSeconds)),
        })
        {
            Assert.Equal(one.Samples, Fixtures.Decode("stereo-48000-40s.opus", settings).Samples);
        }
    }

    [Fact]
    public void Chunked_opus_joins_its_runs_without_a_seam()
    {
        // Opus runs start a second early rather than at the same state, so they match a straight decode closely, not bit for bit.
        var single = Fixtures.Decode("stereo-48000-4s.opus", DecodeSettings.SingleThreaded);
        var chunked = Fixtures.Decode("stereo-48000-4s.opus", new DecodeSettings(Threads: 4, ChunkBytes: 2048));

        Assert.Equal(single.Samples.Length, chunked.Samples.Length);
        var worst = single.Samples.Zip(chunked.Samples, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(worst < 1e-4, $"the runs differ from a straight decode by {worst}");
    }

    // Songs joined end to end, as cat a.ogg b.ogg makes them: every link plays, one after the other.
    [Theory]
    [InlineData("stereo-44100.ogg", "stereo-44100.ogg")]
    [InlineData("mono-22050.ogg", "mono-22050.ogg")]
    [InlineData("stereo-48000.opus", "stereo-48000-4s.opus")]
    public void Chained_ogg_file_plays_every_link(string first, string second)
    {
        var joined = Fixtures.Decode([.. Fixtures.Bytes(first), .. Fixtures.Bytes(second), .. Fixtures.Bytes(first)]);

        float[] expected = [.. Fixtures.Decode(first).Samples, .. Fixtures.Decode(second).Samples, .. Fixtures.Decode(first).Samples];
        Assert.Equal(expected, joined.Samples);
    }

    [Fact]
    public void Chained_ogg_file_of_different_rates_says_so()
    {
        var joined = (byte[])[.. Fixtures.Bytes("stereo-44100.ogg"), .. Fixtures.Bytes("stereo-48000.opus")];

        Assert.Equal("the songs joined in this file differ in sample rate or channels", Fixtures.Reject(joined));
    }

    [Fact]
    public void Format_is_told_by_content_not_by_name()
    {
        var renamed = Path.Combine(Path.GetTempPath(), $"duskride-{Guid.NewGuid():N}.mp3");
        File.Copy(Fixtures.PathOf("stereo-44100.ogg"), renamed);
        try
        {
            var result = AudioDecoder.Decode(renamed);

            Assert.True(result.Succeeded, result.Message);
            Assert.Equal("Ogg Vorbis", result.Audio.Codec);
        }
        finally
        {
            File.Delete(renamed);
        }
    }
}
