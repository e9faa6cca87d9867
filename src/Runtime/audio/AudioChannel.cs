namespace Duskride.Runtime;

/// <summary>Which of the player's volume sliders a sound follows.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
