/*
 * Decode drives the work in a fixed order: ReadMetadata finds the stream's shape and the first
 * frame's offset, FindHeaders scans the rest of the file in parallel blocks, LinkFrames reduces
 * the hits to one chain, and Group cuts that chain into runs of frames. WithGroupBytes then loads
 * each run twice, once for CheckGroup and once for DecodeGroup. The threads share the read-only
 * chain and one sample array, in which each frame has its own range, so the writes need no lock.
 * Input that cannot be played ends in an UnplayableFileException with a player-facing reason.
 */
using System.Buffers;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// FLAC, decoded by our own frame decoder. A first pass finds every frame header (sync code,
/// CRC-8, agreement with STREAMINFO) and links them by frame number, so the song's length comes
/// from frames that are really there. A second pass checks each frame's CRC-16, and only then is
/// the sample buffer allocated and the frames decoded, in groups, on all worker threads.
/// </summary>
internal static class FlacDecoder
{
    private const int ScanBlockBytes = 1 << 20;
    private const int MinGroupBytes = 1 << 16;
    /// <summary>
    /// Bounds the metadata walk: a block may be as short as its 4-byte header, so a large file of
    /// empty blocks would otherwise cost a vast number of tiny reads.
    /// </summary>
    private const int MaxMetadataBlocks = 10_000;

    public static DecodedAudio Decode(ByteSource source, long start, DecodeSettings settings, CancellationToken ct)
    {
        var threads = settings.Threads;
        var (info, audioStart) = ReadMetadata(source, start);
        AudioLimits.CheckFormat(info.Channels, info.SampleRate);
        if (info.BitsPerSample is < 4 or > 24)
        {
            throw new UnplayableFileException(Reasons.UnsupportedBitDepth(info.BitsPerSample));
        }

        var candidates = FindHeaders(source, audioStart, info, threads, ct);
        var chain = LinkFrames(candidates, audioStart);
        // Positions count samples per channel. Three frames of 4096, 4096 and 1000 start at 0,
        // 4096 and 8192, which makes 9192 in all.
        var totalFrames = chain.Positions[^1] + chain.Headers[^1].BlockSize;
        // Only a STREAMINFO total above what was found is refused; 0, FLAC's mark for an unknown
        // length, passes.
        if (info.TotalSamples > totalFrames)
        {
            throw new UnplayableFileException(Reasons.CutShort);
        }
        var total = AudioLimits.CheckLength(totalFrames, info.Channels, info.SampleRate);
        var groups = Group(chain, threads, settings.ChunkBytesOr(MinGroupBytes));

        // Every frame but the last ends where the next begins, and its CRC-16 over that span must
        // hold before a buffer the size of the song is allocated on the frames' word.
        ParallelChunks.Run(groups.Length, threads, ct, g =>
        {
            var end = g + 1 < groups.Length ? groups[g + 1] : chain.Count;
            // The Math.Min leaves out the song's last frame, whose end is not known yet;
            // DecodeGroup has that CRC checked while decoding.
            WithGroupBytes(source, chain, groups[g], end, bytes => CheckGroup(chain, groups[g], Math.Min(end, chain.Count - 1), bytes));
        });

        var samples = GC.AllocateUninitializedArray<float>(total);
        ParallelChunks.Run(groups.Length, threads, ct, g =>
        {
            var end = g + 1 < groups.Length ? groups[g + 1] : chain.Count;
            WithGroupBytes(source, chain, groups[g], end, bytes => DecodeGroup(source, chain, groups[g], end, bytes, info, samples));
        });
        return new DecodedAudio(samples, info.Channels, info.SampleRate, "FLAC");
    }

    private static (FlacStreamInfo Info, long AudioStart) ReadMetadata(ByteSource source, long start)
    {
        Span<byte> head = stackalloc byte[4];
        Span<byte> block = stackalloc byte[FlacStreamInfo.Size];
        source.ReadExactly(start, head);
        var pos = start + 4;
        FlacStreamInfo? info = null;
        for (var n = 0; n < MaxMetadataBlocks; n++)
        {
            source.ReadExactly(pos, head);
            var last = (head[0] & 0x80) != 0;
            var type = head[0] & 0x7F;
            // A 24-bit big-endian length that excludes the 4-byte block header: bytes 01 00 00
            // mean 65536.
            var length = (head[1] << 16) | (head[2] << 8) | head[3];
            pos += 4;
            if (n == 0)
            {
                if (type != 0 || length < FlacStreamInfo.Size)
                {
                    throw new UnplayableFileException(Reasons.Damaged);
                }
                source.ReadExactly(pos, block);
                info = FlacStreamInfo.Parse(block);
            }
            pos += length;
            if (pos > source.Length)
            {
                throw new UnplayableFileException(Reasons.CutShort);
            }
            if (last)
            {
                return (info!.Value, pos);
            }
        }
        throw new UnplayableFileException(Reasons.Damaged);
    }

    private static List<(long Offset, FlacFrameHeader Header)> FindHeaders(
        ByteSource source, long audioStart, FlacStreamInfo info, int threads, CancellationToken ct)
    {
        var span = source.Length - audioStart;
        if (span <= 0)
        {
            throw new UnplayableFileException(Reasons.CutShort);
        }
        var blocks = (int)((span + ScanBlockBytes - 1) / ScanBlockBytes);
        var found = new List<(long, FlacFrameHeader)>[blocks];
        ParallelChunks.Run(blocks, threads, ct, b =>
        {
            var blockStart = audioStart + ((long)b * ScanBlockBytes);
            var blockLength = (int)Math.Min(ScanBlockBytes, source.Length - blockStart);
            // Reads past the block by one maximum header, so a header that straddles the boundary
            // still parses whole. The search below stays within blockLength, so two neighbouring
            // blocks do not report the same header.
            var readLength = (int)Math.Min(blockLength + FlacFrameHeader.MaxLength, source.Length - blockStart);
            var buffer = ArrayPool<byte>.Shared.Rent(readLength);
            try
            {
                var bytes = buffer.AsSpan(0, source.Read(blockStart, buffer.AsSpan(0, readLength)));
                var list = new List<(long, FlacFrameHeader)>();
                var at = 0;
                while (at < blockLength)
                {
                    var next = bytes[at..Math.Min(bytes.Length, blockLength)].IndexOf((byte)0xFF);
                    if (next < 0)
                    {
                        break;
                    }
                    at += next;
                    if (FlacFrameHeader.TryParse(bytes[at..], info, out var header))
                    {
                        list.Add((blockStart + at, header));
                    }
                    // Moves one byte, not one header length: a chance match could otherwise hide a
                    // real header that starts inside it.
                    at++;
                }
                found[b] = list;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        });
        // Joined in block order, not completion order, which keeps offsets ascending for
        // LinkFrames and the binary search in Group.
        var all = new List<(long, FlacFrameHeader)>();
        foreach (var list in found)
        {
            all.AddRange(list);
        }
        return all;
    }

    /// <summary>
    /// Links headers into the stream's frame sequence. Chance matches inside frame data are
    /// skipped because their numbers do not continue the sequence; a sequence that breaks off
    /// while real-looking frames follow means a frame was damaged.
    /// </summary>
    private static FrameChain LinkFrames(List<(long Offset, FlacFrameHeader Header)> candidates, long audioStart)
    {
        if (candidates.Count == 0)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        var first = candidates.FindIndex(c => c.Offset == audioStart);
        if (first < 0)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        var offsets = new List<long>();
        var headers = new List<FlacFrameHeader>();
        var positions = new List<long>();
        var variable = candidates[first].Header.VariableBlockSize;
        long position = 0;
        var lastIndex = first;
        for (var i = first; i < candidates.Count; i++)
        {
            var (offset, header) = candidates[i];
            if (headers.Count > 0 && !Continues(headers[^1], header, variable))
            {
                continue;
            }
            offsets.Add(offset);
            headers.Add(header);
            positions.Add(position);
            position += header.BlockSize;
            lastIndex = i;
        }
        // Leftovers that continue one another, directly or with one chance match between them, are
        // taken for real frames. If frame 10 is damaged, the chain stops at 9, but 11 followed by
        // 12 shows that the stream went on, so the file is refused instead of being shortened.
        for (var i = lastIndex + 1; i + 1 < candidates.Count; i++)
        {
            if (Continues(candidates[i].Header, candidates[i + 1].Header, variable)
                || (i + 2 < candidates.Count && Continues(candidates[i].Header, candidates[i + 2].Header, variable)))
            {
                throw new UnplayableFileException(Reasons.Damaged);
            }
        }
        return new FrameChain([.. offsets], [.. headers], [.. positions]);
    }

    /// <summary>
    /// With variable block sizes Number counts samples, so 8192 with a block of 4096 is followed by
    /// 12288; with a fixed size it counts frames, so 7 is followed by 8.
    /// </summary>
    private static bool Continues(in FlacFrameHeader previous, in FlacFrameHeader next, bool variable) =>
        next.VariableBlockSize == variable
        && next.Number == previous.Number + (variable ? previous.BlockSize : 1);

    /// <summary>Cuts the chain into groups of whole frames, several per thread, each at least 64 KB.</summary>
    private static int[] Group(FrameChain chain, int threads, int groupBytes)
    {
        var bytes = chain.Offsets[^1] - chain.Offsets[0];
        var groups = ParallelChunks.ChunkCount(bytes, groupBytes, threads);
        var starts = new List<int> { 0 };
        for (var g = 1; g < groups; g++)
        {
            var target = chain.Offsets[0] + (bytes * g / groups);
            var index = Array.BinarySearch(chain.Offsets, target);
            // A miss returns the complement of the next larger offset's index, so the cut moves
            // forward to a frame start.
            index = index < 0 ? ~index : index;
            // One long frame can cover several targets; skipping repeats keeps the starts strictly
            // rising and no group empty.
            if (index > starts[^1] && index < chain.Count)
            {
                starts.Add(index);
            }
        }
        return [.. starts];
    }

    /// <summary>
    /// The span is valid only during the callback, since its array goes back to the pool
    /// afterwards. It may be shorter than asked for if the file ends early.
    /// </summary>
    private static void WithGroupBytes(ByteSource source, FrameChain chain, int first, int end, Action<ReadOnlySpan<byte>> use)
    {
        var from = chain.Offsets[first];
        long to;
        if (end < chain.Count)
        {
            to = chain.Offsets[end];
        }
        else
        {
            // The last frame's end is not marked; read as far as its largest possible size.
            var h = chain.Headers[^1];
            // For 4096 stereo samples of 16 bits this is 1024 + 2 × 4096 × 2 × 17 / 8 = 35840
            // bytes.
            var bound = 1024L + (2L * h.BlockSize * h.Channels * (h.BitsPerSample + 1) / 8);
            to = Math.Min(source.Length, chain.Offsets[^1] + bound);
        }
        var length = (int)(to - from);
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var got = source.Read(from, buffer.AsSpan(0, length));
            use(buffer.AsSpan(0, got));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Reads the offset after each frame, so end must stay below chain.Count; a group holding only
    /// the last frame arrives with first equal to end and checks nothing.
    /// </summary>
    private static void CheckGroup(FrameChain chain, int first, int end, ReadOnlySpan<byte> bytes)
    {
        var origin = chain.Offsets[first];
        for (var f = first; f < end; f++)
        {
            var at = (int)(chain.Offsets[f] - origin);
            var next = (int)(chain.Offsets[f + 1] - origin);
            if (next > bytes.Length)
            {
                throw new UnplayableFileException(Reasons.CutShort);
            }
            if (FlacCrc.Crc16(bytes[at..next]) != 0)
            {
                throw new UnplayableFileException(Reasons.Damaged);
            }
        }
    }

    private static void DecodeGroup(
        ByteSource source, FrameChain chain, int first, int end, ReadOnlySpan<byte> bytes, FlacStreamInfo info, float[] samples)
    {
        var channels = info.Channels;
        // Each group gets its own decoder, as the scratch buffers cannot be shared. A declared
        // maximum below 16, FLAC's smallest, gives no usable size, so buffers for 65536 samples
        // are made instead.
        var decoder = new FlacFrameDecoder(channels, info.MaxBlockSize >= 16 ? info.MaxBlockSize : 65536);
        var origin = chain.Offsets[first];
        for (var f = first; f < end; f++)
        {
            var at = (int)(chain.Offsets[f] - origin);
            var header = chain.Headers[f];
            var output = samples.AsSpan((int)(chain.Positions[f] * channels), header.BlockSize * channels);
            var isLast = f == chain.Count - 1;
            if (!isLast)
            {
                var next = (int)(chain.Offsets[f + 1] - origin);
                // The CRC has passed already. The decoded length must also land exactly on the
                // next header, or the frame and the chain disagree.
                if (decoder.Decode(bytes[at..next], header, output, checkCrc: false) != next - at)
                {
                    throw new UnplayableFileException(Reasons.Damaged);
                }
                continue;
            }
            // The returned length is ignored, so bytes after the last frame, such as a tag, do not
            // fail the decode. If the loaded bytes reach the end of the file, a failure is
            // reported as cut short; otherwise the decoder's own reason goes through.
            try
            {
                decoder.Decode(bytes[at..], header, output, checkCrc: true);
            }
            catch (UnplayableFileException) when (origin + bytes.Length >= source.Length)
            {
                // The last frame ran into the end of the file.
                throw new UnplayableFileException(Reasons.CutShort);
            }
        }
    }

    private sealed record FrameChain(long[] Offsets, FlacFrameHeader[] Headers, long[] Positions)
    {
        public int Count => Offsets.Length;
    }
}
