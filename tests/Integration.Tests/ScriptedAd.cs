using Duskride.Runtime;

namespace Duskride.Integration.Tests;

/// <summary>An ad overlay that a script answers: it writes the answer and closes.</summary>
public sealed class ScriptedAd(Log log) : Overlay, IScriptableOverlay
{
    public void Open() => IsOpen = true;

    public bool Answer(string answer)
    {
        log.Info("ad " + answer);
        IsOpen = false;
        return true;
    }

    public override void OnGui(ImmediateGui gui, float realDeltaTime) => gui.Box(new UiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), Rgba.Black);
}
