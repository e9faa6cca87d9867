namespace Duskride.Platform.AudioImport;

/// <summary>Bytes already in memory, for songs handed over as an array.</summary>
internal sealed class MemoryByteSource : ByteSource
{
    private readonly ReadOnlyMemory<byte> _bytes;

    public MemoryByteSource(ReadOnlyMemory<byte> bytes)
    {
        _bytes = bytes;
    }

    public override long Length => _bytes.Length;

    public override int Read(long offset, Span<byte> buffer)
    {
        if (offset >= _bytes.Length)
        {
            return 0;
        }
        var available = _bytes.Span[(int)offset..];
        var count = Math.Min(available.Length, buffer.Length);
        available[..count].CopyTo(buffer);
        return count;
    }

    // A copy: decoders may rework the bytes they are given, and these belong to the caller.
    public override byte[] ReadAll() => _bytes.ToArray();
}
