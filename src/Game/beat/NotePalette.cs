namespace Duskride.Game.Beat;

/// <summary>The player's choice of note colours, a host preference registered as a service; without one the standard notes ride.</summary>
public sealed class NotePalette
{
    /// <summary>Pure yellow gems and black-and-white spikes, apart by brightness and shape for every colour vision.</summary>
    public bool HighContrast { get; set; }
}
