using System.Runtime.CompilerServices;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// The two checks a FLAC frame carries: CRC-8 (polynomial 0x07) over its header and CRC-16
/// (polynomial 0x8005) over the whole frame. Neither is reflected nor inverted, so running a CRC
/// over data followed by its stored CRC gives 0.
/// </summary>
internal static class FlacCrc
{
    private static readonly byte[] Crc8Table = BuildCrc8();
    private static readonly ushort[] Crc16Table = BuildCrc16();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte Crc8(ReadOnlySpan<byte> data)
    {
        byte crc = 0;
        foreach (var b in data)
        {
            crc = Crc8Table[crc ^ b];
        }
        return crc;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ushort Crc16(ReadOnlySpan<byte> data, ushort crc = 0)
    {
        var table = Crc16Table;
        foreach (var b in data)
        {
            crc = (ushort)((crc << 8) ^ table[(crc >> 8) ^ b]);
        }
        return crc;
    }

    private static byte[] BuildCrc8()
    {
        var table = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            var c = i;
            for (var bit = 0; bit < 8; bit++)
            {
                c = (c & 0x80) != 0 ? (c << 1) ^ 0x07 : c << 1;
            }
            table[i] = (byte)c;
        }
        return table;
    }

    private static ushort[] BuildCrc16()
    {
        var table = new ushort[256];
        for (var i = 0; i < 256; i++)
        {
            var c = i << 8;
            for (var bit = 0; bit < 8; bit++)
            {
                c = (c & 0x8000) != 0 ? (c << 1) ^ 0x8005 : c << 1;
            }
            table[i] = (ushort)c;
        }
        return table;
    }
}
