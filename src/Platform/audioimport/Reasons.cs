/*
 * Supplies the wording of import failures as constants and small builders, which the decoders put
 * into an UnplayableFileException or return as a refusal. SongFileDecoding spells out several of
 * the same phrases itself, so new wording here does not reach those.
 */
using System.Globalization;

namespace Duskride.Platform.AudioImport;

/// <summary>The words a player reads when a song cannot be imported.</summary>
internal static class Reasons
{
    public const string NotAudio = "not an audio file";
    public const string Empty = "the file is empty";
    public const string CutShort = "the file is cut short";
    public const string Damaged = "the file is damaged";
    public const string NoSound = "the file holds no sound";
    /// <summary>
    /// The text does not follow SongFileDecoding.MaxSeconds (30 * 60); a new limit there needs this
    /// and TooLarge edited too.
    /// </summary>
    public const string TooLong = "longer than 30 minutes";
    public const string Cancelled = "the import was cancelled";
    public const string OutOfMemory = "not enough memory to load the song";
    public const string TooLarge = "the file is too large to be a song of 30 minutes or less";

    public const string JoinedSongsDiffer = "the songs joined in this file differ in sample rate or channels";

    public static string UnsupportedCodec(string what) => "unsupported codec: " + what;

    /// <summary>
    /// Formatted invariantly, so the number reads the same under any system culture.
    /// </summary>
    public static string UnsupportedChannels(int channels) =>
        string.Create(CultureInfo.InvariantCulture, $"unsupported channel count: {channels} (only mono and stereo songs play)");

    public static string UnsupportedSampleRate(long rate) =>
        string.Create(CultureInfo.InvariantCulture, $"unsupported sample rate: {rate} Hz");

    public static string UnsupportedBitDepth(int bits) =>
        string.Create(CultureInfo.InvariantCulture, $"unsupported sample size: {bits} bits");

    /// <summary>
    /// SpecialFiles passes "it is a named pipe, not a file", for example, and the prefix completes
    /// the sentence.
    /// </summary>
    public static string CannotRead(string why) => "cannot read the file: " + why;
}
