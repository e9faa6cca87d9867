namespace Duskride.Runtime;

/// <summary>The device when there is no window: it counts vibrations and remembers a quit.</summary>
public sealed class HeadlessDevice : IDevice
{
    public int VibrationCount { get; private set; }

    public bool QuitRequested { get; private set; }

    public int SleepTimeout { get; set; } = -2;

    public void Vibrate() => VibrationCount++;

    public void Quit() => QuitRequested = true;
}
