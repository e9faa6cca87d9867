using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>The handset on a desktop: a vibration is a short camera shake, quitting ends the app after the frame.</summary>
public sealed class DesktopDevice : IDevice
{
    /// <summary>Seconds a vibration shakes the camera.</summary>
    public const float ShakeSeconds = 0.28f;

    private float _shakeLeft;

    public bool QuitRequested { get; private set; }

    public int SleepTimeout { get; set; } = -2;

    public int VibrationCount { get; private set; }

    public void Vibrate()
    {
        VibrationCount++;
        _shakeLeft = ShakeSeconds;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Runs the shake down by real time; the strength for this frame, 0 when still.</summary>
    public float Shake(float realDelta)
    {
        if (_shakeLeft <= 0)
            return 0;
        _shakeLeft = MathF.Max(0, _shakeLeft - realDelta);
        return _shakeLeft / ShakeSeconds;
    }
}
