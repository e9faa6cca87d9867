/*
 * Builds a WAV file in memory as a 44-byte header followed by little-endian samples. Float input
 * is first converted to 16-bit values, then goes through the same short overload that writes the
 * header, and the Write methods save the resulting array to disk.
 */
using System.Buffers.Binary;

namespace Duskride.Runtime;

/// <summary>Plain 16-bit PCM WAV files of given samples, for tests and benchmarks that need a song on disk.</summary>
public static class TestWav
{
    private const int HeaderBytes = 44;

    /// <param name="samples">interleaved, <paramref name="channels"/> per frame</param>
    public static byte[] Pcm16(int channels, int rate, ReadOnlySpan<short> samples)
    {
        // The length counts samples across all channels, not frames, so one stereo frame adds 4
        // bytes.
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte tag and size: two samples make 48 bytes, so 40
        // is written.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + 2 * i)..], samples[i]);
        return bytes;
    }

    /// <param name="samples">interleaved, in -1..1</param>
    public static byte[] Pcm16(int channels, int rate, ReadOnlySpan<float> samples)
    {
        var whole = new short[samples.Length];
        // Clamping comes before the cast so that 1.5 becomes 32767 instead of overflowing a short;
        // -1 becomes -32767.
        for (var i = 0; i < samples.Length; i++)
            whole[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767);
        return Pcm16(channels, rate, whole);
    }

    public static void Write(string path, int channels, int rate, ReadOnlySpan<short> samples) => File.WriteAllBytes(path, Pcm16(channels, rate, samples));

    public static void Write(string path, int channels, int rate, ReadOnlySpan<float> samples) => File.WriteAllBytes(path, Pcm16(channels, rate, samples));
}
