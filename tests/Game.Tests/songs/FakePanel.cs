using Duskride.Runtime;

namespace Duskride.Game.Tests.Songs;

/// <summary>A file-browser panel that the test picks from.</summary>
public sealed class FakePanel : Component, IFileBrowserPanel
{
    public List<string> messages = [];

    public event Action<string>? fileSelected;

    public void ShowMessage(string message) => messages.Add(message);

    public void Pick(string path) => fileSelected?.Invoke(path);
}
