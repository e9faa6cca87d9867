using System.Buffers.Binary;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// The frames of an MPEG audio file. A stream is only taken to start where several frame
/// headers in a row agree and each begins where the one before ends, so random bytes with a
/// chance sync word are not mistaken for audio. The Xing/LAME header frame, if present, is
/// read for the encoder delay and padding and is not itself audio.
/// </summary>
internal sealed class MpegStream
{
    private const int SearchWindow = 64 * 1024;
    private const int FramesToConfirm = 5;

    private MpegStream(int[] offsets, MpegFrameHeader[] headers, long declaredFrames, int delay, int padding, bool hasLameTag)
    {
        Offsets = offsets;
        Headers = headers;
        DeclaredFrames = declaredFrames;
        EncoderDelay = delay;
        Padding = padding;
        HasLameTag = hasLameTag;
    }

    public int[] Offsets { get; }

    public MpegFrameHeader[] Headers { get; }

    public int Count => Offsets.Length;

    /// <summary>Audio frames the Xing header counts, or -1 when it does not say.</summary>
    public long DeclaredFrames { get; }

    public int EncoderDelay { get; }

    public int Padding { get; }

    public bool HasLameTag { get; }

    public static MpegStream Index(byte[] file, int start, CancellationToken ct)
    {
        var first = FindStart(file, start, out var model);
        if (first < 0)
        {
            throw new UnplayableFileException(Reasons.NotAudio);
        }
        var offsets = new List<int>();
        var headers = new List<MpegFrameHeader>();
        long junk = 0;
        var pos = first;
        while (pos < file.Length)
        {
            if ((offsets.Count & 4095) == 0)
            {
                ct.ThrowIfCancellationRequested();
            }
            if (MpegFrameHeader.TryParse(file.AsSpan(pos), out var h) && h.SameStreamAs(model))
            {
                if (pos + h.FrameLength > file.Length)
                {
                    throw new UnplayableFileException(Reasons.CutShort);
                }
                offsets.Add(pos);
                headers.Add(h);
                pos += h.FrameLength;
                continue;
            }
            if (IsTrailingTag(file, pos))
            {
                break;
            }
            var resume = NextChain(file, pos + 1, model, 3);
            if (resume < 0)
            {
                break;
            }
            junk += resume - pos;
            pos = resume;
        }
        if (junk > Math.Max(4096, (pos - first) / 10))
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }

        var (declared, delay, padding, lame, isInfo) = ReadInfoFrame(file, offsets[0], headers[0]);
        if (isInfo)
        {
            offsets.RemoveAt(0);
            headers.RemoveAt(0);
        }
        if (offsets.Count == 0)
        {
            throw new UnplayableFileException(Reasons.NoSound);
        }
        return new MpegStream([.. offsets], [.. headers], declared, delay, padding, lame);
    }

    private static int FindStart(byte[] file, int start, out MpegFrameHeader header)
    {
        header = default;
        var window = Math.Min(file.Length, start + SearchWindow);
        for (var p = start; p < window; p++)
        {
            var next = file.AsSpan(p, window - p).IndexOf((byte)0xFF);
            if (next < 0)
            {
                return -1;
            }
            p += next;
            if (MpegFrameHeader.TryParse(file.AsSpan(p), out var h) && Confirms(file, p, h, FramesToConfirm))
            {
                header = h;
                return p;
            }
        }
        return -1;
    }

    private static int NextChain(byte[] file, int from, MpegFrameHeader model, int frames)
    {
        for (var p = from; p < file.Length; p++)
        {
            var next = file.AsSpan(p).IndexOf((byte)0xFF);
            if (next < 0)
            {
                return -1;
            }
            p += next;
            if (MpegFrameHeader.TryParse(file.AsSpan(p), out var h) && h.SameStreamAs(model) && Confirms(file, p, h, frames))
            {
                return p;
            }
        }
        return -1;
    }

    /// <summary>
    /// Whether <paramref name="frames"/> frames like this one follow each other from
    /// <paramref name="pos"/>; a shorter run counts when it ends exactly at the file's end or a tag.
    /// </summary>
    private static bool Confirms(byte[] file, int pos, MpegFrameHeader model, int frames)
    {
        var count = 0;
        while (count < frames)
        {
            if (pos == file.Length || (count > 0 && IsTrailingTag(file, pos)))
            {
                return count >= 3;
            }
            if (!MpegFrameHeader.TryParse(file.AsSpan(pos), out var h) || !h.SameStreamAs(model) || pos + h.FrameLength > file.Length)
            {
                return false;
            }
            pos += h.FrameLength;
            count++;
        }
        return true;
    }

    private static bool IsTrailingTag(byte[] file, int pos)
    {
        var rest = file.AsSpan(pos);
        return (rest.Length == 128 && rest.StartsWith("TAG"u8))
            || rest.StartsWith("APETAGEX"u8)
            || rest.StartsWith("LYRICSBEGIN"u8)
            || rest.StartsWith("ID3"u8);
    }

    /// <summary>Reads a Xing/Info (with LAME extension) or VBRI header from the first frame.</summary>
    private static (long Frames, int Delay, int Padding, bool Lame, bool IsInfo) ReadInfoFrame(byte[] file, int offset, MpegFrameHeader h)
    {
        var frame = file.AsSpan(offset, h.FrameLength);
        if (h.Layer != NLayer.MpegLayer.LayerIII)
        {
            return (-1, 0, 0, false, false);
        }
        if (frame.Length >= 40 && frame.Slice(36, 4).SequenceEqual("VBRI"u8))
        {
            return (-1, 0, 0, false, true);
        }
        // LAME writes the tag straight after the side information even in frames with a CRC,
        // which would put it two bytes later; both places are looked at.
        var at = 4 + h.SideInfoLength;
        if (!IsXing(frame, at) && !(h.HasCrc && IsXing(frame, at += 2)))
        {
            return (-1, 0, 0, false, false);
        }
        var flags = BinaryPrimitives.ReadUInt32BigEndian(frame[(at + 4)..]);
        var p = at + 8;
        long frames = -1;
        if ((flags & 1) != 0 && p + 4 <= frame.Length)
        {
            frames = BinaryPrimitives.ReadUInt32BigEndian(frame[p..]);
        }
        p += ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
        if (p + 24 > frame.Length || !IsLetters(frame.Slice(p, 4)))
        {
            return (frames, 0, 0, false, true);
        }
        var d = frame.Slice(p + 21, 3);
        return (frames, (d[0] << 4) | (d[1] >> 4), ((d[1] & 15) << 8) | d[2], true, true);
    }

    private static bool IsXing(ReadOnlySpan<byte> frame, int at) =>
        frame.Length >= at + 8 && (frame.Slice(at, 4).SequenceEqual("Xing"u8) || frame.Slice(at, 4).SequenceEqual("Info"u8));

    private static bool IsLetters(ReadOnlySpan<byte> text)
    {
        foreach (var c in text)
        {
            if (c is not ((>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z')))
            {
                return false;
            }
        }
        return true;
    }
}
