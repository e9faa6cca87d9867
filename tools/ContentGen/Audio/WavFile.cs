/*
 * Builds a whole WAV file in memory: a 44-byte header, then the samples with the channels
 * interleaved frame by frame. Mono and Stereo only wrap their buffers for Encode, which does the
 * work.
 */
using System.Buffers.Binary;

namespace Duskride.ContentGen.Audio;

/// <summary>Writes 16-bit PCM RIFF/WAVE files at the synth's sample rate.</summary>
public static class WavFile
{
    public static byte[] Mono(double[] samples) => Encode([samples]);

    public static byte[] Stereo(double[] left, double[] right) => Encode([left, right]);

    private static byte[] Encode(double[][] channels)
    {
        // The first channel sets the length: a longer second one is cut short, and a shorter one
        // throws when the loop passes its end.
        var frames = channels[0].Length;
        var channelCount = channels.Length;
        var dataBytes = frames * channelCount * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();

        "RIFF"u8.CopyTo(span);
        // This size leaves out the first 8 bytes of the file, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channelCount);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Synth.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Synth.SampleRate * channelCount * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channelCount * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        var offset = 44;
        for (var i = 0; i < frames; i++)
        {
            foreach (var channel in channels)
            {
                // Without the clamp, a sample of 1.5 would overflow the 16-bit range; here it
                // becomes 32767.
                var value = Math.Clamp(channel[i], -1.0, 1.0);
                BinaryPrimitives.WriteInt16LittleEndian(span[offset..], (short)Math.Round(value * 32767.0));
                offset += 2;
            }
        }

        return bytes;
    }
}
