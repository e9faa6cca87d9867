/*
 * Decodes a WAV file into an AudioClip of interleaved float samples. The path overload loads the
 * bytes, and the other walks the chunks: "fmt " sets the layout, and the first "data" chunk is
 * converted with it and ends the read. Other chunks are skipped.
 */
namespace Duskride.Runtime;

/// <summary>Reads the game's own PCM WAV sounds (8/16/24/32-bit integer or 32-bit float). Player files go through the platform's importer.</summary>
public static class WavReader
{
    public static AudioClip Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return Read(Path.GetFileNameWithoutExtension(path), bytes);
    }

    public static AudioClip Read(string name, ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || b[..4].SequenceCompareTo("RIFF"u8) != 0 || b.Slice(8, 4).SequenceCompareTo("WAVE"u8) != 0)
            throw new InvalidDataException("not a WAV file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            // A declared size beyond the end of the file is cut to the bytes left, which also
            // keeps the cast to int in range.
            var size = (int)Math.Min(BitConverter.ToUInt32(b.Slice(pos + 4, 4)), (uint)(b.Length - pos - 8));
            var body = b.Slice(pos + 8, size);
            if (id.SequenceCompareTo("fmt "u8) == 0 && size >= 16)
            {
                format = BitConverter.ToUInt16(body[..2]);
                channels = BitConverter.ToUInt16(body.Slice(2, 2));
                rate = BitConverter.ToInt32(body.Slice(4, 4));
                bits = BitConverter.ToUInt16(body.Slice(14, 2));
                // For this tag the format is taken from bytes 24 and 25 instead, hence the need
                // for 26.
                if (format == 0xFFFE && size >= 26)
                    format = BitConverter.ToUInt16(body.Slice(24, 2));
            }
            else if (id.SequenceCompareTo("data"u8) == 0)
            {
                // If no "fmt " chunk came first, the zeros fail here.
                if (channels < 1 || rate < 1 || bits is not (8 or 16 or 24 or 32) || format is not (1 or 3))
                    throw new InvalidDataException("unsupported WAV format");
                var step = bits / 8;
                var count = size / step;
                // Drops an incomplete last frame: 11 samples in 2 channels become 10.
                var samples = new float[count - count % channels];
                for (var i = 0; i < samples.Length; i++)
                {
                    var s = body.Slice(i * step, step);
                    // Integers are scaled to -1 up to just under 1. 8-bit samples are unsigned
                    // with silence at 128; for 24 bits, shifting up and back by 8 extends the
                    // sign.
                    samples[i] = (bits, format) switch
                    {
                        (8, _) => (s[0] - 128) / 128f,
                        (16, _) => BitConverter.ToInt16(s) / 32768f,
                        (24, _) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                        (32, 3) => BitConverter.ToSingle(s),
                        _ => BitConverter.ToInt32(s) / 2147483648f,
                    };
                }
                return new AudioClip(name, samples, channels, rate);
            }
            // Chunks are padded to even length: a size of 5 advances 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("the WAV file has no sound data");
    }
}
