using System.Text;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// Tells a file's format from its content, never from its name: a song renamed to .mp3 still
/// plays, and a picture renamed to .mp3 is "not an audio file". Formats the game does not play
/// are named, so the player knows what to convert.
/// </summary>
internal static class FormatSniffer
{
    private const int MaxId3Tags = 8;

    /// <summary>The format and the offset its data starts at (past any ID3v2 tags).</summary>
    public static (AudioFormat Format, long Offset) Detect(ByteSource source)
    {
        if (source.Length == 0)
        {
            throw new UnplayableFileException(Reasons.Empty);
        }
        Span<byte> head = stackalloc byte[16];
        var got = source.Read(0, head);
        head = head[..got];

        if (Is(head, 0, "RIFF") || Is(head, 0, "RF64") || Is(head, 0, "BW64"))
        {
            if (head.Length < 12)
            {
                throw new UnplayableFileException(Reasons.CutShort);
            }
            if (Is(head, 8, "WAVE"))
            {
                return (AudioFormat.Wav, 0);
            }
            throw new UnplayableFileException(Is(head, 8, "AVI ") ? Reasons.UnsupportedCodec("AVI video") : Reasons.NotAudio);
        }
        if (Is(head, 0, "fLaC"))
        {
            return (AudioFormat.Flac, 0);
        }
        if (Is(head, 0, "OggS"))
        {
            return (AudioFormat.Ogg, 0);
        }
        if (Is(head, 0, "ID3"))
        {
            var offset = SkipId3(source);
            Span<byte> after = stackalloc byte[4];
            if (source.Read(offset, after) == 4 && Is(after, 0, "fLaC"))
            {
                return (AudioFormat.Flac, offset);
            }
            return (AudioFormat.Mpeg, offset);
        }
        if (Unsupported(head) is { } name)
        {
            throw new UnplayableFileException(Reasons.UnsupportedCodec(name));
        }
        // Anything else may still be MPEG audio with junk in front; the MPEG reader only accepts
        // it when it finds a run of frames that link up.
        return (AudioFormat.Mpeg, 0);
    }

    private static string? Unsupported(ReadOnlySpan<byte> head)
    {
        if (Is(head, 0, "RIFX"))
        {
            return "big-endian WAV";
        }
        if (Is(head, 0, "FORM") && (Is(head, 8, "AIFF") || Is(head, 8, "AIFC")))
        {
            return "AIFF";
        }
        if (Is(head, 4, "ftyp"))
        {
            return "MP4/M4A audio (AAC or ALAC)";
        }
        if (head.Length >= 4 && head[0] == 0x30 && head[1] == 0x26 && head[2] == 0xB2 && head[3] == 0x75)
        {
            return "WMA";
        }
        if (head.Length >= 2 && head[0] == 0xFF && (head[1] & 0xF6) == 0xF0)
        {
            return "AAC";
        }
        if (head.Length >= 2 && head[0] == 0x0B && head[1] == 0x77)
        {
            return "AC-3";
        }
        return Is(head, 0, "MThd") ? "MIDI"
            : Is(head, 0, "MAC ") ? "Monkey's Audio"
            : Is(head, 0, "wvpk") ? "WavPack"
            : Is(head, 0, "TTA1") ? "TTA"
            : Is(head, 0, "#!AMR") ? "AMR"
            : Is(head, 0, ".snd") ? "Sun AU"
            : Is(head, 0, "caff") ? "Core Audio (CAF)"
            : Is(head, 0, "MPCK") || Is(head, 0, "MP+") ? "Musepack"
            : null;
    }

    /// <summary>Skips ID3v2 tags; some taggers write more than one.</summary>
    private static long SkipId3(ByteSource source)
    {
        long offset = 0;
        Span<byte> tag = stackalloc byte[10];
        for (var n = 0; n < MaxId3Tags; n++)
        {
            if (source.Read(offset, tag) < 10 || !Is(tag, 0, "ID3"))
            {
                break;
            }
            if (((tag[6] | tag[7] | tag[8] | tag[9]) & 0x80) != 0)
            {
                throw new UnplayableFileException(Reasons.Damaged);
            }
            long size = (tag[6] << 21) | (tag[7] << 14) | (tag[8] << 7) | tag[9];
            var footer = (tag[5] & 0x10) != 0 ? 10 : 0;
            offset += 10 + size + footer;
            if (offset >= source.Length)
            {
                throw new UnplayableFileException(offset == source.Length ? Reasons.NotAudio : Reasons.CutShort);
            }
        }
        return offset;
    }

    private static bool Is(ReadOnlySpan<byte> bytes, int at, string magic)
    {
        if (bytes.Length < at + magic.Length)
        {
            return false;
        }
        Span<byte> expected = stackalloc byte[magic.Length];
        Encoding.ASCII.GetBytes(magic, expected);
        return bytes.Slice(at, magic.Length).SequenceEqual(expected);
    }
}
