using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// Drives a beat-mode scene: the picked song plays <see cref="SongScene.timeDelay"/> seconds after its import,
/// and the note spawner, the rider, the score carrier and the input toggle come alive at the import.
/// </summary>
public sealed class PlaySong : SongScene
{
    public SceneObject? loudnessGameObject;
    public SceneObject? playerObject;
    public SceneObject? passScoreObject;
    public SceneObject? toggleInputObj;

    protected override void SongReady(AudioClip clip)
    {
        if (Alive(mySong))
            mySong.PlayDelayed(timeDelay);
    }

    protected override void Reveal()
    {
        foreach (var obj in (ReadOnlySpan<SceneObject?>)[loudnessGameObject, playerObject, passScoreObject, toggleInputObj])
        {
            if (Alive(obj))
                obj.SetActive(true);
        }
    }
}
