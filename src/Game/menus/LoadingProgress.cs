namespace Duskride.Game.Menus;

/// <summary>Shows a loading screen and fills its bar while a scene loads in the background, on request.</summary>
public sealed class LoadingProgress : LoadingScreenBase
{
    public void LoadScreen() => StartLoadingScreen();
}
