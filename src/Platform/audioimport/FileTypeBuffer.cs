using System.Runtime.InteropServices;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// The start of Linux's <c>struct statx</c>, whose layout is the same on every architecture (unlike
/// <c>struct stat</c>); the kernel writes 256 bytes, so the struct is that large.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 256)]
internal struct FileTypeBuffer
{
    public uint Mask;
    public uint BlockSize;
    public ulong Attributes;
    public uint Links;
    public uint User;
    public uint Group;
    public ushort Mode;
}
