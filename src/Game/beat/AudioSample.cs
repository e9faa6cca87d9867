/*
 * Finds the beat detector once at start and subscribes to its onBeat, so spawning runs inside the
 * detector's Analyse step, possibly more than once a frame under BeatStep.
 */
using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>Spawns one note on every beat the scene's beat detector reports.</summary>
public sealed class AudioSample : Component
{
    public Template?[] noteObject = [];
    public SceneObject?[] noteSpawnPoint = [];
    public float noteSpeed = 5f;
    public int noteIndex;
    public int spawnPointIndex;
    public AudioProcessor? processor;

    protected override void OnStart()
    {
        // The lookup replaces any detector already assigned to the field.
        processor = FindFirst<AudioProcessor>();
        if (processor is null)
        {
            Log.DiagnosticOnce(sceneObject.Path + "#AudioSample.processor",
                $"{sceneObject.Path} (AudioSample): the scene has no live AudioProcessor, so no beats arrive and no notes spawn");
            return;
        }
        processor.onBeat.AddListener(onOnbeatDetected);
    }

    /// <summary>
    /// Both indices go by ref, so whatever Spawn writes to them carries over to the next beat.
    /// </summary>
    public void onOnbeatDetected() => NoteSpawning.Spawn(this, noteObject, noteSpawnPoint, ref noteIndex, ref spawnPointIndex);
}
