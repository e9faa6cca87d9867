using Duskride.Runtime;

namespace Duskride.Game.Services;

/// <summary>A control's way to show the interstitial.</summary>
public sealed class ShowFullScreenAd : Component
{
    public void ShowFullScreenAdMethod()
    {
        if (Alive(AdManagement.instance))
            AdManagement.instance.ShowFullScreenAd();
    }
}
