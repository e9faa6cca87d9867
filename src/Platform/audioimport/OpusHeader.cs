using System.Buffers.Binary;

namespace Duskride.Platform.AudioImport;

/// <summary>What an Opus stream's identification header says, after it has been checked.</summary>
internal sealed record OpusHeader(int Channels, int PreSkip, float Gain)
{
    /// <summary>Opus always decodes at 48 kHz, whatever rate the song was encoded from.</summary>
    public const int SampleRate = 48000;

    public static OpusHeader Check(OggStream stream)
    {
        if (stream.Packets.Length < 2)
        {
            throw new UnplayableFileException(Reasons.CutShort);
        }
        var id = stream.Bytes(0);
        // Versions below 16 share the layout; the top nibble marks an incompatible one.
        if (id.Length < 19 || !id[..8].SequenceEqual("OpusHead"u8) || id[8] >= 16)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        int channels = id[9];
        var preSkip = BinaryPrimitives.ReadUInt16LittleEndian(id[10..]);
        var gainDb = BinaryPrimitives.ReadInt16LittleEndian(id[16..]) / 256f;
        int family = id[18];
        AudioLimits.CheckFormat(channels, SampleRate);
        // A mapping table for one or two channels is only playable when it is the plain one of family 0.
        if (family != 0 && !(id.Length >= 21 + channels && id[19] == 1 && id[20] == channels - 1 && (channels == 1 ? id[21] == 0 : id[21] == 0 && id[22] == 1)))
        {
            throw new UnplayableFileException(Reasons.UnsupportedCodec("Opus with a surround channel mapping"));
        }
        var tags = stream.Bytes(1);
        if (tags.Length < 8 || !tags[..8].SequenceEqual("OpusTags"u8))
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        return new OpusHeader(channels, preSkip, MathF.Pow(10f, gainDb / 20f));
    }

    /// <summary>Samples (per channel, at 48 kHz) that a packet holds, read from its first bytes; 0 for a malformed packet.</summary>
    public static int PacketSamples(ReadOnlySpan<byte> packet)
    {
        if (packet.Length == 0)
        {
            return 0;
        }
        var config = packet[0] >> 3;
        var perFrame = config < 12 ? (config & 3) switch { 0 => 480, 1 => 960, 2 => 1920, _ => 2880 }
            : config < 16 ? ((config & 1) == 0 ? 480 : 960)
            : 120 << (config & 3);
        var frames = (packet[0] & 3) switch
        {
            0 => 1,
            1 or 2 => 2,
            _ => packet.Length < 2 ? 0 : packet[1] & 0x3F,
        };
        var samples = perFrame * frames;
        // No packet may hold more than 120 ms.
        return samples <= 5760 ? samples : 0;
    }
}
