using NLayer;

namespace Duskride.Platform.AudioImport;

/// <summary>The four-byte header of an MPEG audio frame (layers I to III, MPEG 1, 2 and 2.5).</summary>
internal readonly record struct MpegFrameHeader(uint Bits)
{
    private static readonly int[][] BitRates =
    [
        [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448], // MPEG 1, layer I
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384], // MPEG 1, layer II
        [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320], // MPEG 1, layer III
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256], // MPEG 2/2.5, layer I
        [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160], // MPEG 2/2.5, layers II and III
    ];

    public MpegVersion Version => ((Bits >> 19) & 3) switch
    {
        0 => MpegVersion.Version25,
        2 => MpegVersion.Version2,
        3 => MpegVersion.Version1,
        _ => MpegVersion.Unknown,
    };

    public MpegLayer Layer => (MpegLayer)((4 - ((Bits >> 17) & 3)) % 4);

    public bool HasCrc => (Bits & 0x10000) == 0;

    public int BitRateIndex => (int)((Bits >> 12) & 15);

    public int SampleRateIndex => (int)((Bits >> 10) & 3);

    public bool Padded => (Bits & 0x200) != 0;

    public MpegChannelMode ChannelMode => (MpegChannelMode)((Bits >> 6) & 3);

    public int ChannelModeExtension => (int)((Bits >> 4) & 3);

    public int Channels => ChannelMode == MpegChannelMode.Mono ? 1 : 2;

    public bool IsCopyrighted => (Bits & 8) != 0;

    public int SampleRate
    {
        get
        {
            var rate = SampleRateIndex switch { 0 => 44100, 1 => 48000, _ => 32000 };
            return Version switch { MpegVersion.Version1 => rate, MpegVersion.Version2 => rate / 2, _ => rate / 4 };
        }
    }

    public int BitRate
    {
        get
        {
            var table = Version == MpegVersion.Version1 ? (int)Layer - 1 : Layer == MpegLayer.LayerI ? 3 : 4;
            return BitRates[table][BitRateIndex] * 1000;
        }
    }

    public int SampleCount => Layer switch
    {
        MpegLayer.LayerI => 384,
        MpegLayer.LayerIII when Version != MpegVersion.Version1 => 576,
        _ => 1152,
    };

    public int FrameLength => Layer == MpegLayer.LayerI
        ? ((12 * BitRate / SampleRate) + (Padded ? 1 : 0)) * 4
        : (SampleCount / 8 * BitRate / SampleRate) + (Padded ? 1 : 0);

    /// <summary>Bytes of layer III side information after the header (and CRC).</summary>
    public int SideInfoLength => Version == MpegVersion.Version1
        ? (Channels == 1 ? 17 : 32)
        : (Channels == 1 ? 9 : 17);

    /// <summary>Whether two frames can belong to one stream: the decoder keeps state across them.</summary>
    public bool SameStreamAs(MpegFrameHeader other) =>
        ((Bits ^ other.Bits) & 0xFFFE0C00) == 0 && Channels == other.Channels;

    /// <summary>
    /// Parses a header, refusing reserved values, free-format frames and the layer II bit rates
    /// that a channel mode does not allow.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> b, out MpegFrameHeader header)
    {
        header = default;
        if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0)
        {
            return false;
        }
        header = new MpegFrameHeader((uint)((b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3]));
        var h = header;
        if (h.Version == MpegVersion.Unknown || h.Layer == MpegLayer.Unknown
            || h.BitRateIndex is 0 or 15 || h.SampleRateIndex == 3 || (h.Bits & 3) == 2
            || (h.Version == MpegVersion.Version25 && h.Layer != MpegLayer.LayerIII))
        {
            return false;
        }
        if (h.Layer == MpegLayer.LayerII && h.Version == MpegVersion.Version1)
        {
            var kbps = h.BitRate / 1000;
            if ((h.Channels == 2 && kbps is 32 or 48 or 56 or 80) || (h.Channels == 1 && kbps is 224 or 256 or 320 or 384))
            {
                return false;
            }
        }
        return true;
    }
}
