using Duskride.Runtime;

namespace Duskride.Integration.Tests;

/// <summary>A file-browser panel and a lane reader in one, writing what the script made happen.</summary>
public sealed class ScriptProbe : Component, IFileBrowserPanel
{
    public event Action<string>? fileSelected;

    public void ShowMessage(string message) => Log.Info("message " + message);

    public void Pick(string path)
    {
        Log.Info("picked " + path);
        fileSelected?.Invoke(path);
    }

    protected override void OnFrame()
    {
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began)
            Log.Info(Input.GetTouch(0).position.x < Input.screenWidth / 2f ? "lane left" : "lane right");
    }
}
