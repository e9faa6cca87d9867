namespace Duskride.Platform.AudioImport;

/// <summary>
/// A finished decode: interleaved samples in -1..1, frame after frame (L R L R … for stereo).
/// Handed to the frame thread as one object, so nothing in it changes after the decoder returns it.
/// </summary>
public sealed class DecodedAudio
{
    public DecodedAudio(float[] samples, int channels, int sampleRate, string codec)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count must be a whole number of frames.", nameof(samples));
        }
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Codec = codec;
        FrameCount = samples.Length / channels;
    }

    /// <summary>Interleaved samples, <see cref="FrameCount"/> × <see cref="Channels"/> of them.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>What the file held: "WAV", "FLAC", "Ogg Vorbis", "Ogg Opus", "MP3" (or "MP2"/"MP1" for the older MPEG layers).</summary>
    public string Codec { get; }

    public TimeSpan Duration => TimeSpan.FromSeconds((double)FrameCount / SampleRate);
}
