using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The screenshots of a run: the player's (the screenshot action, into the pictures folder with a notice) and the
/// ones the command line asks for at the last frame. Each is read from the frame before the buffers swap.
/// </summary>
public sealed class ScreenshotService
{
    // Raylib writes its own screenshot000.png on this key whatever the bindings say.
    private const KeyboardKey RaylibCaptureKey = KeyboardKey.F12;

    private readonly string _folder;
    private readonly HostReport _report;
    private readonly HostHud _hud;
    private DateTime _raylibCopiesSince;
    private bool _raylibCopyDue;

    public ScreenshotService(string folder, HostReport report, HostHud hud)
    {
        _folder = folder;
        _report = report;
        _hud = hud;
    }

    /// <summary>Saves what is drawn so far to <paramref name="path"/>; a failure is reported and noticed on screen.</summary>
    public bool Save(string path, bool quiet)
    {
        var problem = Screenshots.Save(path);
        if (problem is null)
        {
            if (!quiet)
                _report.Write($"Screenshot saved to {path}");
            return true;
        }
        _report.Write($"The screenshot {path} could not be saved: {problem}");
        _hud.Notify("The screenshot could not be saved");
        return false;
    }

    /// <summary>The last step of a drawn frame before the swap: the player's shot when asked for this frame.</summary>
    public void BeforeSwap(bool playerAsked)
    {
        if (playerAsked)
        {
            var path = Screenshots.NewPath(_folder, DateTime.Now);
            if (Save(path, quiet: false))
                _hud.Notify($"Screenshot saved to {path}");
        }
        _raylibCopyDue = Raylib.IsKeyPressed(RaylibCaptureKey);
        _raylibCopiesSince = DateTime.UtcNow.AddSeconds(-1);
    }

    /// <summary>After the swap, where Raylib has written its own copy: that copy goes again.</summary>
    public void AfterSwap()
    {
        if (_raylibCopyDue)
            Screenshots.RemoveRaylibCopies(_raylibCopiesSince);
        _raylibCopyDue = false;
    }
}
