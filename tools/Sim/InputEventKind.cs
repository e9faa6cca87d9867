namespace Duskride.Sim;

public enum InputEventKind
{
    /// <summary>A named button ("Fire1") held for a while.</summary>
    Hold,

    /// <summary>An acceleration [x, y, z] in g held for a while.</summary>
    Tilt,

    /// <summary>A finger at [x, y] window pixels (origin top left) held for a while, with its phases.</summary>
    Touch,

    /// <summary>A click on the button at an object path.</summary>
    Press,

    /// <summary>The file-browser panel's choice of a file.</summary>
    Pick,

    /// <summary>The player's answer to an open ad overlay ("reward", "close").</summary>
    Ad,

    /// <summary>A key the host maps: "pause", "laneLeft", "laneRight".</summary>
    Key,
}
