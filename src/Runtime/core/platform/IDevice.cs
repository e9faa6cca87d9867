namespace Duskride.Runtime;

/// <summary>The handset: one vibration, the screen's sleep timeout, quitting the app.</summary>
public interface IDevice
{
    void Vibrate();

    /// <summary>Seconds before the screen sleeps; negative for never.</summary>
    int SleepTimeout { get; set; }

    void Quit();
}
