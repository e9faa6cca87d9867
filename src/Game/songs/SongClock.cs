using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// The song's length and the time played, read from the player that is heard, and the end of the scene once
/// that player has played its song to the end. For scenes whose song is started by something else (the beat
/// detector's heard player, the song carried in from the picking scene); both texts use the pattern "#".
/// </summary>
public sealed class SongClock : Component
{
    public AudioPlayer? song;
    public Text? songLengthText;
    public Text? songCounterText;
    public string levelName = "";

    private bool _underWay;

    protected override void OnFrame()
    {
        if (!Alive(song))
        {
            Log.DiagnosticOnce(sceneObject.Path + "#SongClock.song",
                $"{sceneObject.Path} (SongClock): song is not set, so no song time is shown and the scene does not end with it");
            return;
        }
        if (song.clip is not { IsDestroyed: false } clip)
            return;
        if (Alive(songLengthText))
            songLengthText.Show(clip.length, "#");
        if (song.isPlaying)
        {
            // Only a position past the start counts: a pause in the very frame the song began must not read as its end.
            _underWay |= song.timeSamples > 0;
            if (Alive(songCounterText) && song.time > 0f)
                songCounterText.Show(song.time, "#");
            return;
        }
        // A paused player keeps its place; one that has played out stands at the start again.
        if (_underWay && song.timeSamples == 0 && !song.loop && levelName.Length > 0)
            Scenes.LoadScene(levelName);
    }
}
