/*
 * Gives the decode tests one way to load committed audio from the output folder and run it through
 * the decoder. Both Decode overloads end in Succeeded, which asserts success before handing out
 * the audio, so a test never works on a failed result. Reject is the mirror image: it asserts
 * failure and returns the reason for the test to compare.
 */
using System.Runtime.InteropServices;
using Duskride.Platform.AudioImport;

namespace Duskride.Platform.Tests.AudioImport;

/// <summary>The committed audio files and the helpers the decode tests share.</summary>
internal static class Fixtures
{
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "fixtures", "audio");

    public static string PathOf(string name) => Path.Combine(Folder, name);

    public static byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));

    /// <summary>A reference decode stored beside a lossy fixture as raw interleaved 32-bit floats.</summary>
    public static float[] Reference(string name) => MemoryMarshal.Cast<byte, float>(Bytes(name + ".f32")).ToArray();

    public static DecodedAudio Decode(string name, DecodeSettings? settings = null) =>
        Succeeded(AudioDecoder.Decode(PathOf(name), settings ?? DecodeSettings.Default, CancellationToken.None));

    public static DecodedAudio Decode(byte[] bytes, DecodeSettings? settings = null) =>
        Succeeded(AudioDecoder.Decode(bytes, "test", settings ?? DecodeSettings.Default, CancellationToken.None));

    public static string Reject(byte[] bytes)
    {
        var result = AudioDecoder.Decode(bytes, "test", DecodeSettings.Default, CancellationToken.None);
        Assert.False(result.Succeeded, "The bytes decoded although they should not.");
        return result.FailureReason;
    }

    private static DecodedAudio Succeeded(DecodeResult result)
    {
        // The decoder's message becomes the assertion text, so a failing test shows why the decode
        // was refused.
        Assert.True(result.Succeeded, result.Message);
        return result.Audio;
    }
}
