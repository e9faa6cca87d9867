using Duskride.Runtime;

namespace Duskride.Game.Services;

// Placeholder so other areas compile; the advertising manager replaces it.
public sealed class AdManagement : Component
{
    [AppStatic] public static AdManagement? instance;

    public SceneObject? rewardObject;
    public bool gotReward;

    public void ShowFullScreenAd() { }

    public void ShowVideoRewardAd() { }

    public void RequestVideoRewardAd() { }
}
