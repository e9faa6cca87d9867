namespace Duskride.Platform.AudioImport;

/// <summary>
/// Ogg Opus through the packaged Concentus decoder (managed code only), fed by our own Ogg reader.
/// A link is cut into runs of packets decoded side by side, one decoder per run. Opus packets
/// depend on the decoder's state, so each run starts a second early and drops what that pre-roll
/// produces: well past the 80 ms after which the stream's own seeking rules take the state to be
/// settled, so runs join without an audible seam. The clip drops the header's pre-skip and ends
/// where the last page's granule position says, as players do.
/// </summary>
internal static class OpusDecoder
{
    private const int PreRollSamples = OpusHeader.SampleRate;
    private const int MaxPacketSamples = 5760;

    // A run this long costs its pre-roll a twelfth more decoding; a 3-minute song still gets more runs than most machines have cores.
    private const long RunSamples = 12L * OpusHeader.SampleRate;

    static OpusDecoder()
    {
        // The factory would load a system libopus where one is installed; the managed decoder gives the same
        // samples on every machine, so a song's notes do not depend on what else the player has installed.
        Concentus.OpusCodecFactory.AttemptToUseNativeLibrary = false;
    }

    public static OggLinkPlan Plan(OggStream stream)
    {
        var header = OpusHeader.Check(stream);
        var count = stream.Packets.Length - 2;
        var decodedThrough = new long[count];
        long decoded = 0, firstGranuleOffset = 0, lastGranule = -1;
        int firstGranulePacket = -1, lastGranulePacket = -1;
        for (var j = 0; j < count; j++)
        {
            var samples = OpusHeader.PacketSamples(stream.Bytes(2 + j));
            if (samples == 0)
            {
                throw new UnplayableFileException(Reasons.Damaged);
            }
            decoded += samples;
            decodedThrough[j] = decoded;
            var granule = stream.Packets[2 + j].Granule;
            if (granule >= 0)
            {
                if (firstGranulePacket < 0)
                {
                    (firstGranuleOffset, firstGranulePacket) = (granule - decoded, j);
                }
                (lastGranule, lastGranulePacket) = (granule, j);
            }
        }
        // A stream cut out of a longer one starts at a later granule, and only the difference counts; unless the
        // first page is also the last, whose granule tells where the song ends.
        var offset = firstGranulePacket != lastGranulePacket ? firstGranuleOffset : 0;
        var start = Math.Min(decoded, header.PreSkip);
        var end = stream.Ended && lastGranule >= 0 ? Math.Clamp(lastGranule - offset, start, decoded) : decoded;
        return new Link(stream, header, decodedThrough, start, end);
    }

    private sealed class Link(OggStream stream, OpusHeader header, long[] decodedThrough, long start, long end) : OggLinkPlan
    {
        public override int Channels => header.Channels;

        public override int SampleRate => OpusHeader.SampleRate;

        public override long Frames => end - start;

        public override string Codec => "Ogg Opus";

        private long DecodedBefore(int packet) => packet <= 0 ? 0 : decodedThrough[packet - 1];

        public override void DecodeInto(float[] samples, long firstFrame, DecodeSettings settings, Action leadDecoded, CancellationToken ct)
        {
            var packets = decodedThrough.Length;
            var threads = settings.Early is null ? settings.Threads : EarlyHandOver.RestThreads(Frames, SampleRate, settings.Threads);
            // Runs start from a second of pre-roll rather than from the true decoder state, so where they start shows in
            // the last bits of the samples. For songs they lie on a grid set by the song alone (its opening, then runs of
            // RunSamples), never by the thread count, so a song's samples and its hash are the same on every machine and
            // whether it was handed over early or not. Tests cut short files into many runs by bytes.
            var leadPackets = settings.ChunkBytes > 0
                ? LeadPackets(settings.Early?.LeadFrames(Frames, SampleRate) ?? 0)
                : LeadPackets(new EarlyHandOver(AudioDecoder.EarlyLead.TotalSeconds).LeadFrames(Frames, SampleRate));
            var rest = settings.ChunkBytes > 0
                ? ParallelChunks.ChunkCount(stream.ByteLength, settings.ChunkBytes, threads)
                : (int)Math.Max(1, (Frames - (leadPackets > 0 ? DecodedBefore(leadPackets) : 0)) / RunSamples);
            var chunks = Math.Max(1, Math.Min(packets, rest + (leadPackets > 0 ? 1 : 0)));
            ParallelChunks.Run(chunks, threads, ct, c =>
            {
                var first = (int)ParallelChunks.Bound(packets, c, chunks, leadPackets);
                var last = (int)ParallelChunks.Bound(packets, c + 1, chunks, leadPackets);
                var from = Math.Max(DecodedBefore(first), start);
                var to = Math.Min(DecodedBefore(last), end);
                if (from >= to)
                {
                    return;
                }
                var output = samples.AsSpan((int)((firstFrame + from - start) * Channels), (int)((to - from) * Channels));
                DecodeRun(PreRollStart(first), first, from, output, ct);
            }, leadPackets > 0 && settings.Early is not null ? leadDecoded : null);
        }

        /// <summary>The packets that make up the first <paramref name="frames"/> of the link; 0 for none.</summary>
        private int LeadPackets(long frames)
        {
            if (frames <= 0)
            {
                return 0;
            }
            var at = 0;
            while (at < decodedThrough.Length - 1 && DecodedBefore(at) < start + frames)
            {
                at++;
            }
            return at;
        }

        private int PreRollStart(int first)
        {
            var at = first;
            while (at > 0 && DecodedBefore(first) - DecodedBefore(at) < PreRollSamples)
            {
                at--;
            }
            return at;
        }

        /// <summary>Decodes packets from <paramref name="preRoll"/> on and keeps the samples from decoded position <paramref name="from"/>.</summary>
        private void DecodeRun(int preRoll, int first, long from, Span<float> output, CancellationToken ct)
        {
            var channels = Channels;
            var decoder = Concentus.OpusCodecFactory.CreateDecoder(OpusHeader.SampleRate, channels);
            // The packaged decoder works in 16-bit integers and its float output is those divided by 32768; asking for
            // the integers and scaling them here gives the same samples a fifth faster.
            var scratch = new short[MaxPacketSamples * channels];
            var gain = header.Gain / 32768f;
            var written = 0;
            for (var p = preRoll; written < output.Length; p++)
            {
                if (p >= decodedThrough.Length)
                {
                    throw new UnplayableFileException(Reasons.Damaged);
                }
                if ((p & 255) == 0)
                {
                    ct.ThrowIfCancellationRequested();
                }
                int got;
                try
                {
                    got = decoder.Decode(stream.Bytes(2 + p), scratch, MaxPacketSamples, false);
                }
                catch (Concentus.OpusException)
                {
                    throw new UnplayableFileException(Reasons.Damaged);
                }
                var packetStart = DecodedBefore(p);
                if (got != decodedThrough[p] - packetStart)
                {
                    throw new UnplayableFileException(Reasons.Damaged);
                }
                if (p < first)
                {
                    continue;
                }
                var skip = (int)Math.Max(0, from - packetStart);
                var take = Math.Min(got - skip, (output.Length - written) / channels);
                if (take <= 0)
                {
                    continue;
                }
                var source = scratch.AsSpan(skip * channels, take * channels);
                var target = output.Slice(written, source.Length);
                for (var i = 0; i < source.Length; i++)
                {
                    target[i] = Math.Clamp(source[i] * gain, -1f, 1f);
                }
                written += source.Length;
            }
        }
    }
}
