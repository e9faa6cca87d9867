using NVorbis;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// Ogg Vorbis through the packaged NVorbis decoder, fed by our own Ogg reader. A link is cut
/// into runs of packets decoded side by side; each run starts two packets early, because a
/// Vorbis packet's first half is only complete once overlapped with the packet before it, and
/// the samples of those two packets are dropped. Runs therefore join sample-exactly.
/// </summary>
internal static class VorbisDecoder
{
    private const int PreRollPackets = 2;
    private const int MinChunkBytes = 1 << 16;

    public static OggLinkPlan Plan(OggStream stream)
    {
        var info = VorbisHeaders.Check(stream);
        return new Link(stream, info, VorbisTimeline.Build(stream, info));
    }

    private sealed class Link(OggStream stream, VorbisStreamInfo info, VorbisTimeline timeline) : OggLinkPlan
    {
        public override int Channels => info.Channels;

        public override int SampleRate => info.SampleRate;

        public override long Frames => timeline.Frames;

        public override string Codec => "Ogg Vorbis";

        public override void DecodeInto(float[] samples, long firstFrame, DecodeSettings settings, Action leadDecoded, CancellationToken ct)
        {
            var channels = info.Channels;
            var origin = (int)(firstFrame * channels);

            // Samples the packaged decoder never hands out (see VorbisTimeline) are silence.
            var lead = (int)Math.Min(timeline.Frames, Math.Max(0, timeline.DecoderLead - timeline.Start));
            samples.AsSpan(origin, lead * channels).Clear();

            var audioPackets = timeline.Emitted.Length;
            // Each packaged decoder builds about a megabyte of codebook tables that live as long as its chunk, so
            // there is one chunk per thread: every further chunk would build its tables again.
            var threads = settings.Early is null ? settings.Threads : EarlyHandOver.RestThreads(Frames, SampleRate, settings.Threads);
            var chunks = (int)Math.Min(audioPackets, Math.Min(threads, stream.ByteLength / settings.ChunkBytesOr(MinChunkBytes)));
            var leadPackets = LeadPackets(settings.Early?.LeadFrames(Frames, SampleRate) ?? 0);
            chunks = Math.Min(audioPackets, Math.Max(1, chunks) + (leadPackets > 0 ? 1 : 0));
            ParallelChunks.Run(chunks, threads, ct, c =>
            {
                var first = (int)ParallelChunks.Bound(audioPackets, c, chunks, leadPackets);
                var last = (int)ParallelChunks.Bound(audioPackets, c + 1, chunks, leadPackets);
                var from = Math.Max(timeline.EmittedBefore(first), timeline.Start - timeline.DecoderLead);
                var to = Math.Min(c == chunks - 1 ? timeline.EmittedTotal : timeline.EmittedBefore(last), timeline.End - timeline.DecoderLead);
                if (from >= to)
                {
                    return;
                }
                var start = Math.Max(0, first - PreRollPackets);
                var output = samples.AsSpan(
                    origin + (int)((from + timeline.DecoderLead - timeline.Start) * channels), (int)((to - from) * channels));
                DecodeRun(stream, start, from - timeline.EmittedBefore(start + 1), output, channels, ct);
            }, leadPackets > 0 ? leadDecoded : null);
        }

        /// <summary>The audio packets that make up the first <paramref name="frames"/> of the link; 0 for none.</summary>
        private int LeadPackets(long frames)
        {
            if (frames <= 0)
            {
                return 0;
            }
            var emitted = timeline.Emitted;
            var wanted = frames + timeline.Start - timeline.DecoderLead;
            var at = 0;
            while (at < emitted.Length - 1 && timeline.EmittedBefore(at) < wanted)
            {
                at++;
            }
            return at;
        }
    }

    /// <summary>Decodes from audio packet <paramref name="start"/>, drops <paramref name="skip"/> frames, fills <paramref name="output"/>.</summary>
    private static void DecodeRun(OggStream stream, int start, long skip, Span<float> output, int channels, CancellationToken ct)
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
        // In slices, so that a cancelled import of a long song stops soon.
        var slice = (1 << 16) * channels;
        for (var at = 0; at < output.Length; at += slice)
        {
            ct.ThrowIfCancellationRequested();
            var part = output.Slice(at, Math.Min(slice, output.Length - at));
            if (decoder.Read(part, 0, part.Length) != part.Length)
            {
                throw new UnplayableFileException(Reasons.Damaged);
            }
            foreach (ref var x in part)
            {
                if (float.IsNaN(x))
                {
                    x = 0;
                }
            }
        }
    }
}
