/*
 * Looks up named functions in the bytes of a 64-bit little-endian ELF file and returns their
 * symbol values in the order the names were given. Functions walks the section headers to a symbol
 * table, follows its link to the string table, then compares each function symbol's name with the
 * wanted ones. Slice turns an out-of-range section into an empty span, which Functions checks for.
 */
using System.Buffers.Binary;

namespace Duskride.Desktop;

/// <summary>Just enough of ELF64 to read function addresses from a shared library's full symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;
    private const int FunctionType = 2;

    /// <summary>
    /// Null means another file format or a table outside the data; a 0 entry means that name was
    /// not found, as in a stripped library. Values are as stored in the file, relative to the
    /// library's load address.
    /// </summary>
    public static ulong[]? Functions(ReadOnlySpan<byte> elf, string[] names)
    {
        var wanted = names.Select(System.Text.Encoding.ASCII.GetBytes).ToArray();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return null;
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3a..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3c..]);
        var found = new ulong[names.Length];
        for (var s = 0; s < sectionCount; s++)
        {
            var header = Slice(elf, sectionsAt + s * sectionSize, 64);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymTab)
                continue;
            var table = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringsHeader = Slice(elf, sectionsAt + link * sectionSize, 64);
            if (table.IsEmpty || stringsHeader.IsEmpty)
                return null;
            var strings = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            for (var at = 0; at + 24 <= table.Length; at += 24)
            {
                var symbol = table.Slice(at, 24);
                // The low four bits hold the type and the high four the binding: 0x12, a global
                // function, gives 2.
                if ((symbol[4] & 0xf) != FunctionType)
                    continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length)
                    continue;
                var rest = strings[nameAt..];
                // A name with no terminating zero becomes empty.
                var name = rest[..Math.Max(0, rest.IndexOf((byte)0))];
                for (var n = 0; n < names.Length; n++)
                {
                    // The first non-zero value for a name wins.
                    if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                        found[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long at, long length) =>
        at < 0 || length < 0 || at + length > data.Length ? default : data.Slice((int)at, (int)length);
}
