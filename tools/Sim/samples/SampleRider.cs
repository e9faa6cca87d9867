using Duskride.Runtime;

namespace Duskride.Sim.Samples;

/// <summary>
/// The runner's own sample rider: it speeds up while "Fire1" is held, drifts with the tilt, and writes a line
/// for its start, a countdown routine, touches, hits, a boost button and pause, so a run shows every input kind.
/// </summary>
public sealed class SampleRider : Component
{
    public float accel = 10f;
    public float speed;
    public Vec3 tilt;
    public Body? body;

    private bool _paused;

    protected override void OnStart()
    {
        Log.Info("Ready");
        StartRoutine(Countdown(), nameof(Countdown));
    }

    private IEnumerator<Wait> Countdown()
    {
        yield return Wait.ForSeconds(0.5f);
        Log.Info("Go");
    }

    protected override void OnFrame()
    {
        var change = accel * Time.DeltaTime;
        speed = Input.GetButton("Fire1") ? speed + change : MathF.Max(0f, speed - change);
        tilt = Input.acceleration;
        if (Alive(body))
            body!.velocity = new Vec3(tilt.x * 5f, 0f, speed);
        if (Input.touchCount > 0 && Input.GetTouch(0) is { phase: TouchPhase.Began or TouchPhase.Ended } touch)
            Log.Info($"Touch {touch.phase} at {Format.Float(touch.position.x)} {Format.Float(touch.position.y)}");
    }

    protected override void OnTriggerEnter(SceneObject other) => Log.Info("Hit " + other.Tag);

    public void Boost()
    {
        speed += 5f;
        Log.Info("Boost to " + Format.Hash(speed));
    }

    public void TogglePause()
    {
        _paused = !_paused;
        Time.TimeScale = _paused ? 0f : 1f;
        Log.Info(_paused ? "Paused" : "Resumed");
    }
}
