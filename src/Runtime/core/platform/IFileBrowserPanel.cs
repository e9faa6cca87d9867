namespace Duskride.Runtime;

/// <summary>The panel that lists folders and song files; it reports the chosen file's full path.</summary>
public interface IFileBrowserPanel
{
    /// <summary>Raised on the frame thread with the full path of the file the player picked.</summary>
    event Action<string> fileSelected;

    /// <summary>Shows a message on the panel (an import that failed, with the file name and the reason).</summary>
    void ShowMessage(string message);

    /// <summary>Picks a file as the player would (the headless runner's "pick" and a dropped file use it).</summary>
    void Pick(string path);
}
