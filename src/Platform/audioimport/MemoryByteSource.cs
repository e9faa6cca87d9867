namespace Duskride.Platform.AudioImport;

/// <summary>Bytes already in memory, for songs handed over as an array.</summary>
internal sealed class MemoryByteSource : ByteSource
{
    private readonly ReadOnlyMemory<byte> bytes;

    public MemoryByteSource(ReadOnlyMemory<byte> bytes)
    {
        this.bytes = bytes;
    }

    public override long Length => bytes.Length;

    public override int Read(long offset, Span<byte> buffer)
    {
        if (offset >= bytes.Length)
        {
            return 0;
        }
        var available = bytes.Span[(int)offset..];
        var count = Math.Min(available.Length, buffer.Length);
        available[..count].CopyTo(buffer);
        return count;
    }

    // A copy: decoders may rework the bytes they are given, and these belong to the caller.
    public override byte[] ReadAll() => bytes.ToArray();
}
