using NVorbis;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// Ogg Vorbis through the packaged NVorbis decoder, fed by our own Ogg reader. The song is cut
/// into runs of packets decoded side by side; each run starts two packets early, because a
/// Vorbis packet's first half is only complete once overlapped with the packet before it, and
/// the samples of those two packets are dropped. Runs therefore join sample-exactly.
/// </summary>
internal static class VorbisDecoder
{
    private const int PreRollPackets = 2;
    private const int MinChunkBytes = 1 << 15;

    // Each packaged decoder builds about a megabyte of codebook tables that live as long as its
    // chunk; with many at once the garbage collector's first passes copy them all in one pause
    // of several milliseconds, long enough to hold up a frame. Three keep that pause short.
    private const int MaxDecoders = 3;

    public static DecodedAudio Decode(ByteSource source, DecodeSettings settings, CancellationToken ct)
    {
        var stream = OggStream.Read(source.ReadAll(), ct);
        var info = VorbisHeaders.Check(stream);
        var timeline = VorbisTimeline.Build(stream, info);
        var total = AudioLimits.CheckLength(timeline.Frames, info.Channels, info.SampleRate);
        var samples = GC.AllocateUninitializedArray<float>(total);
        var channels = info.Channels;

        // Samples the packaged decoder never hands out (see VorbisTimeline) are silence.
        var lead = (int)Math.Min(timeline.Frames, Math.Max(0, timeline.DecoderLead - timeline.Start));
        samples.AsSpan(0, lead * channels).Clear();

        var audioPackets = timeline.Emitted.Length;
        var threads = Math.Min(settings.Threads, MaxDecoders);
        var chunks = Math.Min(audioPackets, ParallelChunks.ChunkCount(stream.Data.Length, settings.ChunkBytesOr(MinChunkBytes), threads));
        ParallelChunks.Run(chunks, threads, ct, c =>
        {
            var first = (int)((long)audioPackets * c / chunks);
            var last = (int)((long)audioPackets * (c + 1) / chunks);
            var from = Math.Max(timeline.EmittedBefore(first), timeline.Start - timeline.DecoderLead);
            var to = Math.Min(c == chunks - 1 ? timeline.EmittedTotal : timeline.EmittedBefore(last), timeline.End - timeline.DecoderLead);
            if (from >= to)
            {
                return;
            }
            var start = Math.Max(0, first - PreRollPackets);
            var output = samples.AsSpan(
                (int)((from + timeline.DecoderLead - timeline.Start) * channels), (int)((to - from) * channels));
            DecodeRun(stream, start, from - timeline.EmittedBefore(start + 1), output, channels);
        });
        return new DecodedAudio(samples, channels, info.SampleRate, "Ogg Vorbis");
    }

    /// <summary>Decodes from audio packet <paramref name="start"/>, drops <paramref name="skip"/> frames, fills <paramref name="output"/>.</summary>
    private static void DecodeRun(OggStream stream, int start, long skip, Span<float> output, int channels)
    {
        using var decoder = new StreamDecoder(new VorbisPacketProvider(stream, 3 + start, stream.Packets.Length));
        var scratch = new float[4096 * channels];
        while (skip > 0)
        {
            var want = (int)Math.Min(skip, 4096) * channels;
            var got = decoder.Read(scratch, 0, want);
            if (got != want)
            {
                throw new UnplayableFileException(Reasons.Damaged);
            }
            skip -= got / channels;
        }
        if (decoder.Read(output, 0, output.Length) != output.Length)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        foreach (ref var x in output)
        {
            if (float.IsNaN(x))
            {
                x = 0;
            }
        }
    }
}
