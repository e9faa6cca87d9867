namespace Duskride.Platform.AudioImport;

/// <summary>
/// The bytes of one file, readable at any offset from several threads at once, so that chunks
/// of a song can be decoded side by side without holding the whole file in memory.
/// </summary>
internal abstract class ByteSource : IDisposable
{
    public abstract long Length { get; }

    /// <summary>Reads up to <paramref name="buffer"/>'s length at <paramref name="offset"/>; fewer only at the end.</summary>
    public abstract int Read(long offset, Span<byte> buffer);

    /// <summary>Reads exactly the buffer's length, or reports the file as cut short.</summary>
    public void ReadExactly(long offset, Span<byte> buffer)
    {
        if (Read(offset, buffer) != buffer.Length)
        {
            throw new UnplayableFileException(Reasons.CutShort);
        }
    }

    /// <summary>
    /// The whole file in a new array that the caller owns and may change, for the compressed
    /// formats whose files are small.
    /// </summary>
    public virtual byte[] ReadAll()
    {
        if (Length > AudioLimits.MaxCompressedFileBytes)
        {
            throw new UnplayableFileException(Reasons.TooLarge);
        }
        var bytes = GC.AllocateUninitializedArray<byte>((int)Length);
        var got = Read(0, bytes);
        return got == bytes.Length ? bytes : bytes.AsSpan(0, got).ToArray();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
