namespace Duskride.Platform.AudioImport;

/// <summary>What the Vorbis headers say about a stream, after they have been checked.</summary>
internal sealed record VorbisStreamInfo(int Channels, int SampleRate, int ShortBlock, int LongBlock, bool[] LongModes)
{
    public int ModeBits { get; } = VorbisHeaders.ILog(LongModes.Length - 1);
}
