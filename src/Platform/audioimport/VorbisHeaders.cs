/*
 * Walks the identification, comment and setup packets of a Vorbis stream field by field and
 * returns the format, block sizes and mode flags that the timeline is built from.
 * VorbisDecoder.Plan calls Check before it builds that timeline. The setup sections carry no
 * offsets, so one bit reader goes through them by ref in file order, and a field read at the wrong
 * width would misplace all that follow. Counts found early limit later indices: codebooks for
 * floors and residues, those two for mappings, and mappings for modes. A broken rule ends in
 * UnplayableFileException.
 */
using System.Buffers.Binary;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// Checks the three Vorbis header packets before the packaged decoder sees them. That decoder
/// allocates tables straight from header counts and loops on some malformed codebooks, so every
/// count is checked here against the bits the packet holds and against sane table sizes.
/// </summary>
internal static class VorbisHeaders
{
    // No encoder writes codebooks anywhere near these; they bound what a hostile header can make
    // the decoder allocate.
    private const long MaxTotalEntries = 1 << 20;
    private const long MaxTotalLookupValues = 1 << 22;

    /// <summary>A comment header with no comments, handed to the decoder in place of the file's own:
    /// tags are read elsewhere, and the decoder would allocate from the comment counts.</summary>
    public static readonly byte[] EmptyComments = [3, .. "vorbis"u8, 0, 0, 0, 0, 0, 0, 0, 0, 1];

    public static VorbisStreamInfo Check(OggStream stream)
    {
        // Audio starts at packet 3, where DecodeRun begins counting, so the three headers must be
        // there.
        if (stream.Packets.Length < 3)
        {
            throw new UnplayableFileException(Reasons.CutShort);
        }
        var id = stream.Bytes(0);
        // The length test comes first, because the reads below reach up to byte 29.
        if (id.Length < 30 || id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8)
            || BinaryPrimitives.ReadUInt32LittleEndian(id[7..]) != 0 || (id[29] & 1) == 0)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        int channels = id[11];
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
        AudioLimits.CheckFormat(channels, rate);
        // One byte holds both block sizes as powers of two, the short one in the low half: 0xB8
        // gives 8 and 11, so blocks of 256 and 2048.
        var shortExp = id[28] & 15;
        var longExp = id[28] >> 4;
        if (shortExp is < 6 or > 13 || longExp is < 6 or > 13 || shortExp > longExp)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        var comments = stream.Bytes(1);
        if (comments.Length < 7 || comments[0] != 3 || !comments[1..7].SequenceEqual("vorbis"u8))
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        var longModes = CheckSetup(stream.Bytes(2), channels);
        return new VorbisStreamInfo(channels, (int)rate, 1 << shortExp, 1 << longExp, longModes);
    }

    /// <summary>
    /// Number of bits needed to write x: 0 gives 0, 1 gives 1, 4 gives 3. Negative input gives 0.
    /// </summary>
    public static int ILog(long x)
    {
        var n = 0;
        while (x > 0)
        {
            n++;
            x >>= 1;
        }
        return n;
    }

    private static bool[] CheckSetup(ReadOnlySpan<byte> packet, int channels)
    {
        if (packet.Length < 7 || packet[0] != 5 || !packet[1..7].SequenceEqual("vorbis"u8))
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        // Read and Skip throw when the packet runs out, so a cut setup packet is rejected at
        // whichever field is missing.
        var r = new VorbisBitReader(packet[7..]);
        var books = CheckCodebooks(ref r);

        // Counts are stored less one here and in the sections below, so a section has at least one
        // item.
        var times = (int)r.Read(6) + 1;
        for (var i = 0; i < times; i++)
        {
            Require(r.Read(16) == 0);
        }
        var floors = (int)r.Read(6) + 1;
        for (var i = 0; i < floors; i++)
        {
            CheckFloor(ref r, books);
        }
        var residues = (int)r.Read(6) + 1;
        for (var i = 0; i < residues; i++)
        {
            CheckResidue(ref r, books);
        }
        var mappings = (int)r.Read(6) + 1;
        for (var i = 0; i < mappings; i++)
        {
            CheckMapping(ref r, channels, floors, residues);
        }
        // True marks a mode that uses the long block. The fields after it are window type,
        // transform type and mapping number.
        var modes = new bool[(int)r.Read(6) + 1];
        for (var i = 0; i < modes.Length; i++)
        {
            modes[i] = r.ReadBit();
            Require(r.Read(16) == 0 && r.Read(16) == 0 && r.Read(8) < mappings);
        }
        Require(r.ReadBit());
        return modes;
    }

    /// <summary>Returns, for each codebook, whether it has a value lookup (residues need one).</summary>
    private static bool[] CheckCodebooks(ref VorbisBitReader r)
    {
        var books = new bool[(int)r.Read(8) + 1];
        long totalEntries = 0, totalValues = 0;
        for (var b = 0; b < books.Length; b++)
        {
            Require(r.Read(24) == 0x564342);
            var dimensions = r.Read(16);
            long entries = r.Read(24);
            totalEntries += entries;
            // The total runs over all codebooks and is tested before this book's entries are
            // walked, which keeps the loop below short.
            Require(totalEntries <= MaxTotalEntries);
            if (!r.ReadBit())
            {
                var sparse = r.ReadBit();
                // A dense entry costs 5 bits and a sparse one at least its flag bit, so an entry
                // count the packet cannot hold fails before the loop.
                Require(entries * (sparse ? 1 : 5) <= r.BitsLeft);
                for (var e = 0; e < entries; e++)
                {
                    if (!sparse || r.ReadBit())
                    {
                        r.Read(5);
                    }
                }
            }
            else
            {
                // Ordered lengths come in runs, each one bit longer than the last.
                var length = (int)r.Read(5) + 1;
                // The width of a run count shrinks with the entries left: of 8 entries the first
                // count takes 4 bits, and after a run of 3 the next takes 3. A run may be empty
                // and make no progress, so the length limit is what ends a row of zeros.
                for (long done = 0; done < entries; length++)
                {
                    Require(length <= 32);
                    done += r.Read(ILog(entries - done));
                    Require(done <= entries);
                }
            }
            var lookup = r.Read(4);
            Require(lookup <= 2);
            if (lookup > 0)
            {
                // Lookup1Values divides by dimensions and takes the logarithm of entries, so
                // neither may be zero.
                Require(dimensions > 0 && entries > 0);
                r.Skip(64);
                var valueBits = (int)r.Read(4) + 1;
                r.ReadBit();
                // Counts the full product even for lookup type 1, which stores fewer values. With
                // entries capped above and 16-bit dimensions, a long cannot overflow.
                totalValues += entries * dimensions;
                Require(totalValues <= MaxTotalLookupValues);
                var values = lookup == 1 ? Lookup1Values(entries, dimensions) : entries * dimensions;
                r.Skip(values * valueBits);
            }
            books[b] = lookup > 0;
        }
        return books;
    }

    // Computed as the packaged decoder computes it, so that both read the same number of bits.
    private static long Lookup1Values(long entries, long dimensions)
    {
        // Finds the largest r whose power of dimensions stays within entries. For 81 entries in 4
        // dimensions, rounding may give 2 instead of 3; since 3^4 <= 81, the step below then
        // corrects it.
        var r = (long)Math.Floor(Math.Exp(Math.Log(entries) / dimensions));
        if (Math.Floor(Math.Pow(r + 1, dimensions)) <= entries)
        {
            r++;
        }
        return r;
    }

    private static void CheckFloor(ref VorbisBitReader r, bool[] books)
    {
        var type = r.Read(16);
        if (type == 0)
        {
            // Floor type 0 has fixed-width fields, of which only the book numbers after them need
            // a check.
            r.Skip(8 + 16 + 16 + 6 + 8);
            var count = (int)r.Read(4) + 1;
            for (var i = 0; i < count; i++)
            {
                Require(r.Read(8) < books.Length);
            }
            return;
        }
        Require(type == 1);
        var partitions = (int)r.Read(5);
        var classes = new int[partitions];
        // Stays -1 when there are no partitions, which leaves the class table empty.
        var maxClass = -1;
        for (var p = 0; p < partitions; p++)
        {
            classes[p] = (int)r.Read(4);
            maxClass = Math.Max(maxClass, classes[p]);
        }
        var dimensions = new int[maxClass + 1];
        for (var c = 0; c <= maxClass; c++)
        {
            dimensions[c] = (int)r.Read(3) + 1;
            var subclasses = (int)r.Read(2);
            if (subclasses > 0)
            {
                Require(r.Read(8) < books.Length);
            }
            for (var k = 0; k < 1 << subclasses; k++)
            {
                // Book numbers are stored plus one, so 0 becomes -1, meaning no book, and passes.
                Require((int)r.Read(8) - 1 < books.Length);
            }
        }
        r.Read(2);
        var rangeBits = (int)r.Read(4);
        // Starts at 2 for the two end points that the packet does not list; two partitions of a
        // 3-dimension class make 8.
        var values = 2;
        foreach (var c in classes)
        {
            values += dimensions[c];
            r.Skip((long)dimensions[c] * rangeBits);
        }
        // The packaged decoder keeps at most 64 floor points.
        Require(values <= 64);
    }

    private static void CheckResidue(ref VorbisBitReader r, bool[] books)
    {
        Require(r.Read(16) <= 2);
        r.Skip(24 + 24 + 24);
        var classifications = (int)r.Read(6) + 1;
        Require(r.Read(8) < books.Length);
        var cascades = new int[classifications];
        for (var c = 0; c < classifications; c++)
        {
            var low = (int)r.Read(3);
            // The high five bits are present only if the flag is set: low 5 and high 2 give 21, so
            // bits 0, 2 and 4 each name a book.
            cascades[c] = r.ReadBit() ? ((int)r.Read(5) << 3) | low : low;
        }
        // The book numbers follow the whole list of cascades, so this cannot be merged into the
        // loop above.
        foreach (var cascade in cascades)
        {
            for (var bit = 0; bit < 8; bit++)
            {
                if ((cascade & (1 << bit)) != 0)
                {
                    var book = r.Read(8);
                    Require(book < books.Length && books[book]);
                }
            }
        }
    }

    private static void CheckMapping(ref VorbisBitReader r, int channels, int floors, int residues)
    {
        Require(r.Read(16) == 0);
        var submaps = r.ReadBit() ? (int)r.Read(4) + 1 : 1;
        var steps = r.ReadBit() ? (int)r.Read(8) + 1 : 0;
        // Stereo needs 1 bit. Mono needs 0, so both numbers read as 0 and any coupling step is
        // rejected as a channel paired with itself.
        var channelBits = ILog(channels - 1);
        for (var s = 0; s < steps; s++)
        {
            var magnitude = r.Read(channelBits);
            var angle = r.Read(channelBits);
            Require(magnitude != angle && magnitude < channels && angle < channels);
        }
        Require(r.Read(2) == 0);
        if (submaps > 1)
        {
            // The submap of each channel is stored only when there is a choice.
            for (var c = 0; c < channels; c++)
            {
                Require(r.Read(4) < submaps);
            }
        }
        for (var m = 0; m < submaps; m++)
        {
            r.Read(8);
            Require(r.Read(8) < floors && r.Read(8) < residues);
        }
    }

    /// <summary>
    /// Conditions passed here often read from the packet themselves, so they must run even where
    /// the value is only tested.
    /// </summary>
    private static void Require(bool condition)
    {
        if (!condition)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
    }
}
