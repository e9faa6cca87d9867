namespace Duskride.Runtime;

/// <summary>The host's own settings screen (window, volumes, keys, frame cap), which a menu button can open.</summary>
public interface IHostSettingsScreen
{
    void Open();
}
