using Duskride.Runtime;

namespace Duskride.Game.Menus;

/// <summary>
/// "Ride again" for the song ride: in the ride it notes the file the player picks, and when the end screen asked for
/// the same song again it picks that file itself, as the player would, so the ride starts without the file panel.
/// On the end screen <see cref="RideAgain"/> is bound before the scene load.
/// </summary>
public sealed class RideSongAgain : Component
{
    /// <summary>The ride's file panel; empty on the end screen.</summary>
    public IFileBrowserPanel? browser;

    private SongRideReplay Replay
    {
        get
        {
            var replay = Engine.Services.Get<SongRideReplay>();
            if (replay is null)
            {
                replay = new SongRideReplay();
                Engine.Services.Set(replay);
            }
            return replay;
        }
    }

    protected override void OnCreate()
    {
        if (Alive(browser))
            browser.fileSelected += Noted;
    }

    protected override void OnStart()
    {
        var replay = Replay;
        if (!replay.Requested || !Alive(browser))
            return;
        replay.Requested = false;
        if (replay.Path is { } path)
            browser.Pick(path);
    }

    protected override void OnDestroy()
    {
        // Unhooked even from a panel destroyed first: a dead panel must not keep this one alive or call it.
        if (browser is not null)
            browser.fileSelected -= Noted;
    }

    public void RideAgain() => Replay.Requested = Replay.Path is not null;

    private void Noted(string path) => Replay.Path = path;
}
