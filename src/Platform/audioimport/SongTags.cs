namespace Duskride.Platform.AudioImport;

/// <summary>
/// What the file-browser panel shows beside a song: title, artist and length, each null where
/// the file does not say. Reading never throws; a file TagLib cannot make sense of has no tags.
/// </summary>
public sealed record SongTags(string? Title, string? Artist, TimeSpan? Duration)
{
    public static readonly SongTags None = new(null, null, null);

    public static SongTags Read(string path)
    {
        if (SpecialFiles.Describe(path) is not null)
        {
            return None;
        }
        try
        {
            string mime;
            using (var source = new FileByteSource(path))
            {
                // The content decides which reader TagLib uses, as it does for decoding.
                mime = FormatSniffer.Detect(source).Format switch
                {
                    AudioFormat.Wav => "taglib/wav",
                    AudioFormat.Flac => "taglib/flac",
                    AudioFormat.Ogg => "taglib/ogg",
                    _ => "taglib/mp3",
                };
            }
            using var file = TagLib.File.Create(new TagLib.File.LocalFileAbstraction(path), mime, TagLib.ReadStyle.Average);
            var tag = file.Tag;
            var duration = file.Properties?.Duration;
            return new SongTags(
                Clean(tag?.Title),
                Clean(tag?.JoinedPerformers),
                duration > TimeSpan.Zero ? duration : null);
        }
        // TagLib throws many kinds of exception on odd files; all of them mean "no tags".
        catch (Exception)
        {
            return None;
        }
    }

    private static string? Clean(string? text)
    {
        var trimmed = text?.Trim().Trim('\0');
        return string.IsNullOrEmpty(trimmed) ? null : trimmed;
    }
}
