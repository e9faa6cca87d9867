using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>
/// Holds the ride's speed and, every frame of a running run, moves the stage and the traffic parent towards
/// the player, creeps the vehicle, nudges the camera pitch, and sets the engine pitch and the speedometer needle.
/// </summary>
public sealed class StageMove : Component
{
    public SceneObject? playerCar;
    public float maxDistance;
    public float minDistance;
    public SceneObject? stage;
    public float speedPlayer = 5f;
    public float speedMin = 5f;
    public float speedMax = 20f;
    public float multiply = 1f;
    public SceneObject? allEnemyMoveParent;

    /// <summary>The engine sound on this object, taken on the run's first frame; the continue plays and stops it.</summary>
    [NotASetting] public AudioPlayer? carSound;

    public SceneObject? imagePin;
    public float accel = 3f;
    public float decel = 6f;
    public SceneObject? normalCam;
    public float easyCamX = 45f;
    public float hardCamX = 55f;

    [NotASetting] public bool beginGame;
    [NotASetting] public bool carSoundPlay;

    // Fixed steps per rendered frame: they give the feel of speed and deliberately ignore the frame time.
    private const float CreepStep = 0.1f;
    private const float PitchStep = 0.1f;

    // More cars than are ever out at once (a minute at top speed had about 20): each one joins the traffic parent.
    private const int TrafficRoom = 64;

    protected override void OnCreate()
    {
        if (SceneRefs.IsSet(allEnemyMoveParent))
            allEnemyMoveParent.ReserveChildren(TrafficRoom);
    }

    protected override void OnFrame()
    {
        if (!beginGame)
            return;
        if (!carSoundPlay)
        {
            carSound = GetComponent<AudioPlayer>();
            if (SceneRefs.Require(carSound, this, nameof(carSound)))
                carSound.Play();
            carSoundPlay = true;
        }
        StageMoveForaward();
        if (Alive(carSound))
            carSound.pitch = Mathf.Clamp(speedPlayer / 30f, 0.5f, 1.4f);
        if (SceneRefs.Require(imagePin, this, nameof(imagePin)))
            imagePin.Rotation = Rotation.Euler(0f, 0f, 135f - 10f * speedPlayer);
    }

    private void StageMoveForaward()
    {
        var s = speedPlayer;
        var dt = Time.DeltaTime;
        var held = Input.GetButton("Fire1");
        if (held && s < speedMax)
        {
            speedPlayer = s + accel * dt;
            Scroll(-(speedPlayer * dt * multiply));
            Creep(forward: true);
        }
        else if (held)
        {
            speedPlayer = speedMax;
            Scroll(-(speedPlayer * dt * multiply));
        }
        else if (s > speedMin)
        {
            speedPlayer = s - decel * dt;
            Scroll(-(speedPlayer * dt * multiply));
            Creep(forward: false);
        }
        else
        {
            // Idling crawls at 70% of the minimum speed, not at the minimum itself.
            speedPlayer = speedMin;
            Scroll(speedPlayer * dt * multiply * -0.7f);
            Creep(forward: false);
        }
    }

    private void Scroll(float d)
    {
        if (SceneRefs.Require(stage, this, nameof(stage)))
            MoveZ(stage, d);
        if (SceneRefs.Require(allEnemyMoveParent, this, nameof(allEnemyMoveParent)))
            MoveZ(allEnemyMoveParent, d);
    }

    private void Creep(bool forward)
    {
        if (SceneRefs.Require(playerCar, this, nameof(playerCar)))
        {
            var z = playerCar.Position.z;
            if (forward && z < maxDistance)
                MoveZ(playerCar, CreepStep);
            else if (!forward && z > minDistance)
                MoveZ(playerCar, -CreepStep);
        }
        if (SceneRefs.Require(normalCam, this, nameof(normalCam)))
        {
            var e = normalCam.LocalEulerAngles;
            if (forward && e.x > easyCamX)
                normalCam.LocalEulerAngles = e with { x = e.x - PitchStep };
            else if (!forward && e.x < hardCamX)
                normalCam.LocalEulerAngles = e with { x = e.x + PitchStep };
        }
    }

    private static void MoveZ(SceneObject target, float dz)
    {
        var p = target.Position;
        target.Position = p with { z = p.z + dz };
    }
}
