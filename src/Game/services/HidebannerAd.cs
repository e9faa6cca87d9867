using Duskride.Runtime;

namespace Duskride.Game.Services;

/// <summary>A control's way to hide the banner.</summary>
public sealed class HidebannerAd : Component
{
    public void HideBannerAd()
    {
        if (Alive(AdManagement.instance))
            AdManagement.instance.HideBanner();
    }
}
