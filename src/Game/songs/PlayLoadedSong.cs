using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>Copies a clip between its own audio player and a stage player; both operations are bound in the scene data.</summary>
public sealed class PlayLoadedSong : Component
{
    public bool playSong;
    public AudioPlayer? stageSong;

    [AppStatic] public static AudioPlayer? staticMySong;

    public void passSongClip()
    {
        if (!OwnPlayerAndStage())
            return;
        staticMySong!.clip = stageSong!.clip;
    }

    public void playPassSong()
    {
        if (!OwnPlayerAndStage())
            return;
        stageSong!.clip = staticMySong!.clip;
        if (playSong)
            stageSong.Play();
    }

    private bool OwnPlayerAndStage()
    {
        staticMySong = GetComponent<AudioPlayer>();
        if (staticMySong is not null && Alive(stageSong))
            return true;
        Log.DiagnosticOnce(sceneObject.Path + "#PlayLoadedSong.players",
            $"{sceneObject.Path} (PlayLoadedSong): needs an AudioPlayer on its own object and stageSong set; nothing is copied");
        return false;
    }
}
