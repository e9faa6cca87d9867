using Duskride.Runtime;

namespace Duskride.Game.Beat;

/// <summary>Moves a note along its forward direction at the speed its spawner gave it when it started.</summary>
public sealed class NoteMove : Component
{
    public AudioSample? audioSample;
    public Loudness? loudness;
    public float speed;
    public float timeTravel;

    private Body? _body;

    protected override void OnStart()
    {
        timeTravel = 0f;
        audioSample = FindFirst<AudioSample>();
        loudness = FindFirst<Loudness>();
        // With both spawners in the scene the loudness spawner's speed wins.
        if (audioSample is not null)
            speed = audioSample.noteSpeed;
        if (loudness is not null)
            speed = loudness.noteSpeed;
        _body = GetComponent<Body>();
        if (_body is null)
        {
            Log.DiagnosticOnce("NoteMove.body:" + sceneObject.Name,
                $"{sceneObject.Path} (NoteMove): the note has no Body, so it cannot move");
        }
    }

    protected override void OnPhysicsStep()
    {
        timeTravel += Time.DeltaTime;
        if (Alive(_body))
            _body.velocity = sceneObject.Forward * speed;
        Log.Info($"Time Travel {timeTravel}");
    }
}
