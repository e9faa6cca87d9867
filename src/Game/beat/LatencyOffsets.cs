namespace Duskride.Game.Beat;

/// <summary>
/// How late this player's speakers and screen are, as they calibrated them; the host keeps it in its preferences and
/// registers it as a service. Without one (tests, the headless runner) nothing is shifted.
/// </summary>
public sealed class LatencyOffsets
{
    /// <summary>Milliseconds from a sound leaving the mixer to the player hearing it.</summary>
    public int AudioMs { get; set; }

    /// <summary>Milliseconds from a frame being made to the player seeing it.</summary>
    public int VisualMs { get; set; }

    /// <summary>How far the heard song must run ahead of the picture for a note to arrive as its beat is heard.</summary>
    public double HeardLeadSeconds => (AudioMs - VisualMs) / 1000.0;
}
