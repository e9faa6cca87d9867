namespace Duskride.Platform.FileBrowser;

/// <summary>What a song file's tags say; any part may be missing.</summary>
public sealed record SongInfo(string? Title, string? Artist, double? Seconds)
{
    public static readonly SongInfo None = new(null, null, null);
}
