namespace Duskride.Platform.FileBrowser;

public enum EntryKind
{
    Folder,
    Song,

    /// <summary>Shown with a note but cannot be opened: a broken link, a link loop, a name that is not valid UTF-8.</summary>
    Unavailable,
}
