namespace Duskride.Platform.FileBrowser;

public enum EntryKind
{
    Folder,
    Song,

    /// <summary>A song in a format the game does not play (AAC), shown with a note so the player knows why.</summary>
    Unsupported,

    /// <summary>Shown with a note but cannot be opened: a broken link, a link loop, a name that is not valid UTF-8, a pipe or a device named like a song.</summary>
    Unavailable,
}
