namespace Duskride.Platform.FileBrowser;

/// <summary>What opening a path gave: the sorted entries of a folder, a file to pick, or why neither.</summary>
public sealed class FolderListing
{
    public required string Path { get; init; }

    public IReadOnlyList<FolderEntry> Entries { get; init; } = [];

    /// <summary>Why the folder could not be listed, in words for the player; null when it could.</summary>
    public string? Error { get; init; }

    /// <summary>What the list leaves out ("12 files that are not songs"); null when nothing.</summary>
    public string? Note { get; init; }

    /// <summary>The path named a file rather than a folder (a typed or dropped path): pick it.</summary>
    public bool IsFile { get; init; }

    public int Folders { get; init; }

    public int Songs { get; init; }
}
