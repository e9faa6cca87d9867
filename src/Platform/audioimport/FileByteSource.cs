/*
 * Serves reads by explicit offset from one handle, opened in the constructor and held until
 * Dispose, so no file position is shared between threads.
 */
using Microsoft.Win32.SafeHandles;

namespace Duskride.Platform.AudioImport;

/// <summary>A file on disk, read with positional reads that several threads may issue together.</summary>
internal sealed class FileByteSource : ByteSource
{
    private readonly SafeFileHandle _handle;

    public FileByteSource(string path)
    {
        _handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        Length = RandomAccess.GetLength(_handle);
    }

    public override long Length { get; }

    public override int Read(long offset, Span<byte> buffer)
    {
        var total = 0;
        // The OS may return fewer bytes than asked, so this repeats until the buffer is full. A 0
        // marks the end of the file, where the short total tells the caller.
        while (total < buffer.Length)
        {
            var got = RandomAccess.Read(_handle, buffer[total..], offset + total);
            if (got == 0)
            {
                break;
            }
            total += got;
        }
        return total;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _handle.Dispose();
        }
        base.Dispose(disposing);
    }
}
