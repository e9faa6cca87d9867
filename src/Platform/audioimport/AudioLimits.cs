namespace Duskride.Platform.AudioImport;

/// <summary>What the importer accepts. Checked before any sample buffer is allocated.</summary>
internal static class AudioLimits
{
    public const int MaxSeconds = 30 * 60;
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;
    public const int MaxChannels = 2;

    /// <summary>
    /// Compressed files are read into memory whole; no 30-minute song at a sane bit rate comes close.
    /// </summary>
    public const long MaxCompressedFileBytes = 512L * 1024 * 1024;

    /// <summary>Throws the player-facing reason when a stream's shape is outside what the game plays.</summary>
    public static void CheckFormat(long channels, long sampleRate)
    {
        if (channels < 1)
        {
            throw new UnplayableFileException(Reasons.Damaged);
        }
        if (channels > MaxChannels)
        {
            throw new UnplayableFileException(Reasons.UnsupportedChannels((int)Math.Min(channels, int.MaxValue)));
        }
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
        {
            throw new UnplayableFileException(sampleRate <= 0 ? Reasons.Damaged : Reasons.UnsupportedSampleRate(sampleRate));
        }
    }

    /// <summary>Throws unless <paramref name="frames"/> fits the length limit; call before allocating.</summary>
    public static int CheckLength(long frames, int channels, int sampleRate)
    {
        if (frames <= 0)
        {
            throw new UnplayableFileException(Reasons.NoSound);
        }
        if (frames > (long)MaxSeconds * sampleRate)
        {
            throw new UnplayableFileException(Reasons.TooLong);
        }
        // 30 minutes of 192 kHz stereo is 691 million samples, inside one array's reach.
        return checked((int)(frames * channels));
    }
}
