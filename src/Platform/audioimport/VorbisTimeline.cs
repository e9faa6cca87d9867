namespace Duskride.Platform.AudioImport;

/// <summary>
/// Where every audio packet's samples land. Two counts are kept per packet: what the packaged
/// decoder hands out for it (which depends on the packet's window flags), and what the Vorbis
/// timeline of granule positions counts (a quarter of each neighbouring block). The first
/// places the chunks; the second applies the trims the granule positions ask for at both ends.
/// </summary>
internal sealed class VorbisTimeline
{
    private readonly long[] _emittedThrough;

    private VorbisTimeline(long[] emittedThrough, long emittedTotal, long decoderLead, long start, long end)
    {
        _emittedThrough = emittedThrough;
        EmittedTotal = emittedTotal;
        DecoderLead = decoderLead;
        Start = start;
        End = end;
    }

    /// <summary>The decoder's running output count after each audio packet.</summary>
    public ReadOnlySpan<long> Emitted => _emittedThrough;

    /// <summary>All the decoder hands out, including the tail it flushes after the last packet.</summary>
    public long EmittedTotal { get; }

    /// <summary>
    /// How far into the timeline the decoder's first sample lies. It starts at the end of the
    /// first packet's flat part rather than at its centre, so a long first block followed by a
    /// short one loses those samples; they are filled with silence.
    /// </summary>
    public long DecoderLead { get; }

    /// <summary>First timeline sample of the clip.</summary>
    public long Start { get; }

    /// <summary>Timeline sample one past the clip's last.</summary>
    public long End { get; }

    public long Frames => End - Start;

    /// <summary>The decoder's output count before audio packet <paramref name="packet"/>.</summary>
    public long EmittedBefore(int packet) => packet <= 0 ? 0 : _emittedThrough[packet - 1];

    public static VorbisTimeline Build(OggStream stream, VorbisStreamInfo info)
    {
        var count = stream.Packets.Length - 3;
        if (count < 2)
        {
            throw new UnplayableFileException(count < 0 || !stream.Ended ? Reasons.CutShort : Reasons.NoSound);
        }
        var emitted = new long[count];
        long emittedSum = 0, standardSum = 0;
        long firstGranule = -1, firstGranuleAt = 0, lastGranule = -1;
        int firstGranulePacket = -1, lastGranulePacket = -1;
        int previousBlock = 0, firstValid = 0, firstBlock = 0, lastTail = 0;
        for (var j = 0; j < count; j++)
        {
            var (block, begin, valid, total) = Shape(stream.Bytes(3 + j), info);
            if (j == 0)
            {
                firstValid = valid;
                firstBlock = block;
            }
            else
            {
                emittedSum += valid - begin;
                standardSum += (previousBlock / 4) + (block / 4);
            }
            emitted[j] = emittedSum;
            previousBlock = block;
            lastTail = total - valid;
            var granule = stream.Packets[3 + j].Granule;
            if (granule >= 0)
            {
                if (firstGranule < 0)
                {
                    (firstGranule, firstGranuleAt, firstGranulePacket) = (granule, standardSum, j);
                }
                (lastGranule, lastGranulePacket) = (granule, j);
            }
        }

        // A first page whose granule is below the samples it completes asks for that many
        // samples to be dropped from the start, unless it is also the last page, whose granule
        // tells where the song ends.
        var offset = firstGranule >= 0 && firstGranulePacket != lastGranulePacket ? firstGranule - firstGranuleAt : 0;
        var start = Math.Clamp(-offset, 0, standardSum);
        var end = lastGranule >= 0 ? Math.Clamp(lastGranule - offset, start, standardSum) : standardSum;
        var lead = firstValid - (firstBlock / 2);
        end = Math.Min(end, lead + emittedSum + lastTail);
        return new VorbisTimeline(emitted, emittedSum + lastTail, lead, start, Math.Max(start, end));
    }

    /// <summary>A packet's block size and the decoder's overlap window for it, read as the decoder reads them.</summary>
    private static (int Block, int Begin, int Valid, int Total) Shape(ReadOnlySpan<byte> packet, VorbisStreamInfo info)
    {
        // Empty packets, non-audio packets and unknown modes make the packaged decoder skip
        // output in ways that would shift every later sample, so such a stream counts as damaged.
        if (packet.Length * 8 < 1 + info.ModeBits)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        var r = new VorbisBitReader(packet);
        if (r.ReadBit())
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        var mode = (int)r.Read(info.ModeBits);
        if (mode >= info.LongModes.Length)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        if (!info.LongModes[mode])
        {
            return (info.ShortBlock, 0, info.ShortBlock / 2, info.ShortBlock);
        }
        var block = info.LongBlock;
        var previous = r.ReadOrZero(1) != 0 ? info.LongBlock : info.ShortBlock;
        var next = r.ReadOrZero(1) != 0 ? info.LongBlock : info.ShortBlock;
        var begin = (block / 4) - (previous / 4);
        var total = (block / 4 * 3) + (next / 4);
        return (block, begin, total - (2 * (next / 4)), total);
    }
}
