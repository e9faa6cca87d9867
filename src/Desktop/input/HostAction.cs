namespace Duskride.Desktop;

/// <summary>What a bound key does on the desktop.</summary>
public enum HostAction
{
    SteerLeft,
    SteerRight,
    TiltUp,
    TiltDown,
    Fire,
    Pause,
    Fullscreen,
    Screenshot,
    Settings,
}
