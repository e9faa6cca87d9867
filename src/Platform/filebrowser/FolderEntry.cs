namespace Duskride.Platform.FileBrowser;

/// <summary>One line of a folder listing.</summary>
public sealed record FolderEntry(string Name, string FullPath, EntryKind Kind, long Size = 0, string? Note = null)
{
    /// <summary>The name as the screen shows it: bytes that were not valid UTF-8 read as '?', direction controls dropped.</summary>
    public string DisplayName => BidiText.Isolated(Name.Replace('\uFFFD', '?'));
}
