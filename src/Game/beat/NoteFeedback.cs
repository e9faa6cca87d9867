using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>
/// What the player hears and sees when the rider meets a note: a chime and a golden burst for a note, a buzz and
/// a red burst for an enemy note, where the note was. It sits on the rider beside CarBeatController, which keeps
/// the score and removes the note; the sounds play through the rider's own audio player.
/// </summary>
public sealed class NoteFeedback : Component
{
    public AudioClip? collectSound;
    public AudioClip? hitSound;
    public Template? collectEffect;
    public Template? hitEffect;

    /// <summary>Seconds a burst lives before it is removed.</summary>
    public float effectLife = 1f;

    private AudioPlayer? _player;

    protected override void OnStart()
    {
        _player = GetComponent<AudioPlayer>();
        if (_player is null && (collectSound is not null || hitSound is not null))
        {
            Log.DiagnosticOnce(sceneObject.Path + "#NoteFeedback.player",
                $"{sceneObject.Path} (NoteFeedback): the rider has no AudioPlayer, so the note sounds are not heard");
        }
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag == "Note")
            Show(collectSound, collectEffect, other);
        else if (other.Tag == "NoteEnemy")
            Show(hitSound, hitEffect, other);
    }

    private void Show(AudioClip? sound, Template? effect, SceneObject note)
    {
        if (sound is not null && Alive(_player))
            _player.PlayOneShot(sound);
        if (effect is not null)
            Destroy(Spawn(effect, note.Position, Rotation.Identity), effectLife);
    }
}
