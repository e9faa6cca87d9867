/*
 * Reads WAV bytes into samples and asserts on the header as it goes, so a malformed file fails the
 * test. Parse expects a plain 44-byte header, with the data chunk straight after the format chunk
 * and running to the end of the file. The other members work from the interleaved samples it
 * returns.
 */
using System.Buffers.Binary;
using System.Text;

namespace Duskride.ContentGen.Tests;

/// <summary>A strict reader for the 16-bit PCM files we write, independent of the writer.</summary>
public sealed record Wav(int Channels, int SampleRate, int BitsPerSample, short[] Samples)
{
    public int Frames => Samples.Length / Channels;

    public double Seconds => (double)Frames / SampleRate;

    /// <summary>The channels averaged, scaled to -1..1.</summary>
    public double[] Mono()
    {
        var mono = new double[Frames];
        for (var i = 0; i < Frames; i++)
        {
            var sum = 0.0;
            for (var c = 0; c < Channels; c++)
            {
                // Channels are interleaved, so in stereo frame 3 is made of samples 6 and 7.
                sum += Samples[(i * Channels) + c];
            }

            // Dividing by 32768 maps the lowest sample to exactly -1 and the highest, 32767, to
            // just under 1.
            mono[i] = sum / Channels / 32768.0;
        }

        return mono;
    }

    public static Wav Parse(byte[] bytes)
    {
        var span = bytes.AsSpan();
        Assert.True(bytes.Length >= 44, "shorter than a WAV header");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(span[..4]));
        // The RIFF size leaves out the first eight bytes, which are the tag and the size itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(span[8..12]));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(span[12..16]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
        var channels = BinaryPrimitives.ReadInt16LittleEndian(span[22..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        var bits = BinaryPrimitives.ReadInt16LittleEndian(span[34..]);
        // Bytes per second: 44100 Hz in 16-bit stereo gives 176400.
        Assert.Equal(rate * channels * bits / 8, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(channels * bits / 8, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal("data", Encoding.ASCII.GetString(span[36..40]));
        var dataLength = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
        Assert.Equal(bytes.Length - 44, dataLength);
        // The data must end on a whole frame, at two bytes per sample and channel.
        Assert.Equal(0, dataLength % (channels * 2));

        var samples = new short[dataLength / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(44 + (2 * i))..]);
        }

        return new Wav(channels, rate, bits, samples);
    }
}
