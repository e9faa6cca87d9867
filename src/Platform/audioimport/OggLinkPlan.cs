namespace Duskride.Platform.AudioImport;

/// <summary>
/// One link of an Ogg file with its headers checked and its length known, ready to decode into its
/// place in the song's sample buffer. Planning every link first lets the buffer be allocated once.
/// </summary>
internal abstract class OggLinkPlan
{
    public abstract int Channels { get; }

    public abstract int SampleRate { get; }

    public abstract long Frames { get; }

    /// <summary>"Ogg Vorbis" or "Ogg Opus".</summary>
    public abstract string Codec { get; }

    /// <summary>
    /// Fills <see cref="Frames"/> frames of <paramref name="samples"/> from frame <paramref name="firstFrame"/> on. With
    /// an early hand-over in <paramref name="settings"/>, the link's opening is decoded first and
    /// <paramref name="leadDecoded"/> called once it is in.
    /// </summary>
    public abstract void DecodeInto(float[] samples, long firstFrame, DecodeSettings settings, Action leadDecoded, CancellationToken ct);
}
