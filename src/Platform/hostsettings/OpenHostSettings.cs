using Duskride.Runtime;

namespace Duskride.Platform.HostSettings;

/// <summary>
/// Put on a menu button's object (title, pause) and bind its click to <see cref="Open"/>: opens the host's settings
/// screen. Without a host that has one (the headless runner), the click is reported once and does nothing.
/// </summary>
public sealed class OpenHostSettings : Component
{
    public void Open()
    {
        if (Engine.Services.Get<IHostSettingsScreen>() is { } screen)
            screen.Open();
        else
            Log.DiagnosticOnce("no-host-settings", "This host has no settings screen; the settings button does nothing here.");
    }
}
