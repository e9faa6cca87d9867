/*
 * Checksums bytes one at a time through a 256-entry table that is built once and then only read.
 */
using System.Runtime.CompilerServices;

namespace Duskride.Platform.AudioImport;

/// <summary>The CRC-32 of an Ogg page: polynomial 0x04C11DB7, not reflected, starting at 0.</summary>
internal static class OggCrc
{
    private static readonly uint[] Table = Build();

    /// <summary>
    /// Nothing is inverted at the end, so passing a result back as crc continues the sum over split
    /// data.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static uint Compute(ReadOnlySpan<byte> data, uint crc = 0)
    {
        var table = Table;
        foreach (var b in data)
        {
            crc = (crc << 8) ^ table[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] Build()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var c = i << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                // For i = 1, seven shifts give 0x80000000 and the eighth leaves 0x04C11DB7.
                c = (c & 0x8000_0000) != 0 ? (c << 1) ^ 0x04C1_1DB7 : c << 1;
            }
            table[i] = c;
        }
        return table;
    }
}
