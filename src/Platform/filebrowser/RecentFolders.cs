namespace Duskride.Platform.FileBrowser;

/// <summary>The folders the player opened or picked songs from, newest first, kept for the app run (not saved).</summary>
public sealed class RecentFolders
{
    public const int Capacity = 10;

    private readonly List<string> _folders = [];

    public IReadOnlyList<string> Folders => _folders;

    public void Add(string? folder)
    {
        if (string.IsNullOrEmpty(folder))
            return;
        _folders.Remove(folder);
        _folders.Insert(0, folder);
        if (_folders.Count > Capacity)
            _folders.RemoveAt(_folders.Count - 1);
    }
}
