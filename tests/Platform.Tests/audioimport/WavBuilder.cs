/*
 * Assembles a WAV file in memory, in the order the calls are made. The constructor writes the RIFF
 * header, Format and Chunk append to the same byte list and return the builder for chaining, and
 * ToArray produces the file. Sizes can be declared falsely and padding left out, so tests can
 * build malformed files as well as good ones; Bytes turns typed samples into a chunk body.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Duskride.Platform.Tests.AudioImport;

/// <summary>Writes WAV files chunk by chunk, so tests can make the odd ones real writers make.</summary>
internal sealed class WavBuilder
{
    private readonly List<byte> _bytes = [];

    public WavBuilder(string riff = "RIFF", uint? riffSize = null)
    {
        Write(riff);
        WriteUInt32(riffSize ?? 0);
        Write("WAVE");
        // Only an omitted size is filled in later; one passed in, even 0, stays as given.
        FixRiffSize = riffSize is null;
    }

    private bool FixRiffSize { get; }

    public WavBuilder Format(int tag, int channels, int rate, int bits, int? subFormat = null)
    {
        // With a subFormat the header takes the extensible layout: the tag field holds 0xFFFE, the
        // tag argument is ignored and the real format goes to offset 24.
        var extensible = subFormat is not null;
        var body = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(body, (ushort)(extensible ? 0xFFFE : tag));
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(8), (uint)(rate * channels * bits / 8));
        // Bytes per frame over all channels, so 24-bit stereo gives 6.
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            // Counts the extension bytes that follow this field: 18 + 22 = 40.
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(18), (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(24), (ushort)subFormat!.Value);
        }
        return Chunk("fmt ", body);
    }

    /// <summary>A chunk; odd-sized ones get their pad byte unless <paramref name="pad"/> is false.</summary>
    public WavBuilder Chunk(string id, byte[] body, uint? declaredSize = null, bool pad = true)
    {
        Write(id);
        WriteUInt32(declaredSize ?? (uint)body.Length);
        _bytes.AddRange(body);
        // Padding follows the real body length, whatever size was declared, and is not counted in
        // the chunk's size.
        if (pad && body.Length % 2 == 1)
        {
            _bytes.Add(0);
        }
        return this;
    }

    public byte[] ToArray()
    {
        var result = _bytes.ToArray();
        if (FixRiffSize)
        {
            // The RIFF size leaves out its own id and size field, 8 bytes. Only the copy is
            // patched, so more chunks can still be added.
            BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(4), (uint)(result.Length - 8));
        }
        return result;
    }

    /// <summary>Samples as little-endian bytes, the byte order of every WAV and of the machines the tests run on.</summary>
    public static byte[] Bytes<T>(params T[] samples)
        where T : unmanaged => MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();

    private void Write(string text) => _bytes.AddRange(Encoding.ASCII.GetBytes(text));

    private void WriteUInt32(uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        _bytes.AddRange(b);
    }
}
