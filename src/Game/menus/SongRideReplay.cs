namespace Duskride.Game.Menus;

/// <summary>The song ride's last pick and whether the end screen asked to ride it again; one per app run, kept by the engine.</summary>
public sealed class SongRideReplay
{
    public string? Path { get; set; }

    public bool Requested { get; set; }
}
