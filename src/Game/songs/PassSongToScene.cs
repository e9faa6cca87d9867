using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Game.Songs;

/// <summary>
/// Carries the picked song into the next scene. In the picking scene it follows the clip of the ImportSong
/// player every frame; in the beat scene it puts the carried clip on the loudness spawner's player.
/// </summary>
public sealed class PassSongToScene : Component
{
    [AppStatic] public static AudioClip? passSong;

    public ImportSong? importSong;
    public Loudness? loudnessObj;

    protected override void OnStart()
    {
        importSong = FindFirst<ImportSong>();
        if (Alive(loudnessObj) && Alive(loudnessObj.audioSource))
            loudnessObj.audioSource.clip = passSong;
    }

    protected override void OnFrame()
    {
        if (Alive(importSong) && Alive(importSong.audioSource))
            passSong = importSong.audioSource.clip;
    }
}
