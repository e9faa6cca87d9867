using Duskride.Game.Ride;
using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// Sets a ride scene to the player's song: after the import it can play the song at once, shows the countdown
/// display and enables the countdown, which the scene data then triggers.
/// </summary>
public sealed class SelectSong : SongScene
{
    public SceneObject? countdownController;
    public SceneObject? countdown321;
    public bool playSound;

    protected override void SongReady(AudioClip clip)
    {
        if (!playSound || !Alive(mySong))
            return;
        mySong.Play();
        Log.Info("PLAY SONG " + new string('+', 42));
    }

    protected override void Reveal()
    {
        if (Alive(countdown321))
            countdown321.SetActive(true);
        if (Alive(countdownController) && countdownController.GetComponent<CountdownStart>() is { } countdown)
            countdown.enabled = true;
    }
}
