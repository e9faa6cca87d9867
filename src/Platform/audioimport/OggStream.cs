using System.Buffers.Binary;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// One logical audio stream of an Ogg file (a Vorbis or an Opus stream), its packets joined into
/// one buffer. <see cref="ReadLinks"/> reads every page, checks its CRC and sequence number, and
/// returns the audio stream of each link: songs joined end to end (as <c>cat a.ogg b.ogg</c>
/// makes them) come back as one link each. Other streams multiplexed beside the audio are skipped;
/// a file without an audio stream is named by the codec it holds.
/// </summary>
internal sealed class OggStream
{
    private const int PageHeaderSize = 27;

    private OggStream(byte[] data, OggPacket[] packets, bool ended, OggCodec codec)
    {
        Data = data;
        Packets = packets;
        Ended = ended;
        Codec = codec;
    }

    /// <summary>Whether the stream's last page carried the end-of-stream mark.</summary>
    public bool Ended { get; }

    public OggCodec Codec { get; }

    /// <summary>All packet bytes, back to back, without page headers (shared by every link of the file).</summary>
    public byte[] Data { get; }

    public OggPacket[] Packets { get; }

    /// <summary>The bytes this link's packets take up.</summary>
    public int ByteLength => Packets.Length == 0 ? 0 : Packets[^1].Offset + Packets[^1].Length - Packets[0].Offset;

    public ReadOnlySpan<byte> Bytes(int packet) => Data.AsSpan(Packets[packet].Offset, Packets[packet].Length);

    /// <summary>
    /// Reads the audio links out of <paramref name="file"/>, which it takes over: packet bytes are
    /// moved down over the page headers in place, so the song's bytes are held only once.
    /// </summary>
    public static OggStream[] ReadLinks(byte[] file, CancellationToken ct)
    {
        var data = file;
        Span<byte> lacing = stackalloc byte[255];
        var links = new List<OggStream>();
        var packets = new List<OggPacket>();
        var written = 0;
        var pendingStart = -1;
        long serial = -1;
        var codec = OggCodec.Vorbis;
        uint nextSequence = 0;
        var seenPage = false;
        string? otherCodec = null;

        var pos = 0;
        for (var pageCount = 0; pos < file.Length; pageCount++)
        {
            if ((pageCount & 1023) == 0)
            {
                ct.ThrowIfCancellationRequested();
            }
            if (!TryReadPage(file, pos, out var page))
            {
                // What follows the last good page decides: a later page of this stream means one
                // went bad in between; nothing but junk means the file just ends here.
                if (page.Incomplete && (serial < 0 || page.Serial == serial))
                {
                    throw new UnplayableFileException(Reasons.CutShort);
                }
                if (serial >= 0 && HasLaterPage(file, pos + 1, (uint)serial))
                {
                    throw new UnplayableFileException(Reasons.Damaged);
                }
                break;
            }
            var body = file.AsSpan(page.BodyStart, page.BodyLength);
            if (serial < 0 && page.BeginsStream)
            {
                if (AudioCodec(body) is { } found)
                {
                    (serial, codec, seenPage) = (page.Serial, found, false);
                }
                else
                {
                    otherCodec ??= CodecName(body);
                }
            }
            if (serial >= 0 && page.Serial == serial)
            {
                if (seenPage && page.Sequence != nextSequence)
                {
                    // A page is missing.
                    throw new UnplayableFileException(Reasons.Damaged);
                }
                seenPage = true;
                nextSequence = page.Sequence + 1;
                var continued = (file[pos + 5] & 1) != 0;
                if (continued != pendingStart >= 0)
                {
                    throw new UnplayableFileException(Reasons.Damaged);
                }
                // The lacing values are copied out first: moving the packet bytes down may overwrite them.
                var segments = lacing[..page.Segments];
                file.AsSpan(pos + PageHeaderSize, page.Segments).CopyTo(segments);
                var at = 0;
                var lastEnded = -1;
                for (var s = 0; s < segments.Length; s++)
                {
                    if (pendingStart < 0)
                    {
                        pendingStart = written;
                    }
                    int lace = segments[s];
                    body.Slice(at, lace).CopyTo(data.AsSpan(written, lace));
                    written += lace;
                    at += lace;
                    if (lace < 255)
                    {
                        packets.Add(new OggPacket(pendingStart, written - pendingStart, -1));
                        lastEnded = packets.Count - 1;
                        pendingStart = -1;
                    }
                }
                if (lastEnded >= 0)
                {
                    packets[lastEnded] = packets[lastEnded] with { Granule = page.Granule };
                }
                if (page.EndsStream)
                {
                    if (pendingStart >= 0)
                    {
                        // A packet runs on past the end of its stream.
                        throw new UnplayableFileException(Reasons.Damaged);
                    }
                    // The next link, if any, starts with pages that begin a stream.
                    links.Add(new OggStream(data, [.. packets], true, codec));
                    packets.Clear();
                    serial = -1;
                }
            }
            pos = page.BodyStart + page.BodyLength;
        }

        if (serial >= 0)
        {
            links.Add(new OggStream(data, [.. packets], false, codec));
        }
        if (links.Count == 0)
        {
            throw new UnplayableFileException(otherCodec is null ? Reasons.Damaged : Reasons.UnsupportedCodec(otherCodec));
        }
        return [.. links];
    }

    private static bool TryReadPage(byte[] file, int pos, out Page page)
    {
        page = default;
        var rest = file.AsSpan(pos);
        if (rest.Length < PageHeaderSize || !rest[..4].SequenceEqual("OggS"u8) || rest[4] != 0)
        {
            page = new Page { Incomplete = rest.Length < PageHeaderSize && rest.Length >= 4 && rest[..4].SequenceEqual("OggS"u8) };
            return false;
        }
        int segments = rest[26];
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(rest[14..]);
        if (rest.Length < PageHeaderSize + segments)
        {
            page = new Page { Incomplete = true, Serial = serial };
            return false;
        }
        var bodyLength = 0;
        foreach (var lace in rest.Slice(PageHeaderSize, segments))
        {
            bodyLength += lace;
        }
        var pageLength = PageHeaderSize + segments + bodyLength;
        if (rest.Length < pageLength)
        {
            page = new Page { Incomplete = true, Serial = serial };
            return false;
        }
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(rest[22..]);
        var crc = OggCrc.Compute(rest[..22]);
        crc = OggCrc.Compute([0, 0, 0, 0], crc);
        crc = OggCrc.Compute(rest[26..pageLength], crc);
        if (crc != stored)
        {
            page = new Page { Serial = serial };
            return false;
        }
        page = new Page
        {
            BodyStart = pos + PageHeaderSize + segments,
            BodyLength = bodyLength,
            Segments = segments,
            Serial = serial,
            Sequence = BinaryPrimitives.ReadUInt32LittleEndian(rest[18..]),
            Granule = BinaryPrimitives.ReadInt64LittleEndian(rest[6..]),
            BeginsStream = (rest[5] & 2) != 0,
            EndsStream = (rest[5] & 4) != 0,
        };
        return true;
    }

    private static bool HasLaterPage(byte[] file, int from, uint serial)
    {
        var pos = from;
        while (pos < file.Length)
        {
            var next = file.AsSpan(pos).IndexOf("OggS"u8);
            if (next < 0)
            {
                return false;
            }
            pos += next;
            if (TryReadPage(file, pos, out var page) && page.Serial == serial)
            {
                return true;
            }
            pos++;
        }
        return false;
    }

    private static bool Starts(ReadOnlySpan<byte> b, ReadOnlySpan<byte> magic) => b.Length >= magic.Length && b[..magic.Length].SequenceEqual(magic);

    private static OggCodec? AudioCodec(ReadOnlySpan<byte> firstPacket) =>
        firstPacket.Length >= 7 && firstPacket[0] == 1 && firstPacket[1..7].SequenceEqual("vorbis"u8) ? OggCodec.Vorbis
        : Starts(firstPacket, "OpusHead"u8) ? OggCodec.Opus
        : null;

    private static string CodecName(ReadOnlySpan<byte> firstPacket)
    {
        return Starts(firstPacket, "\u007FFLAC"u8) ? "FLAC inside an Ogg file"
            : Starts(firstPacket, "Speex   "u8) ? "Speex"
            : firstPacket.Length >= 7 && firstPacket[0] == 0x80 && firstPacket[1..7].SequenceEqual("theora"u8) ? "Theora video"
            : "an unknown Ogg stream";
    }

    private struct Page
    {
        public int BodyStart;
        public int BodyLength;
        public int Segments;
        public uint Serial;
        public uint Sequence;
        public long Granule;
        public bool BeginsStream;
        public bool EndsStream;
        public bool Incomplete;
    }
}
