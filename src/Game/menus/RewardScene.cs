namespace Duskride.Game.Menus;

/// <summary>The loading screen started every time the component is enabled (the reward object of the end scenes).</summary>
public sealed class RewardScene : LoadingScreenBase
{
    protected override void OnEnable() => StartLoadingScreen();
}
