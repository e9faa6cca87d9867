using Duskride.Runtime;

namespace Duskride.Game.Services;

/// <summary>A control's way to release the banner.</summary>
public sealed class DestroyBanner : Component
{
    public void DestroyBannerAd()
    {
        if (Alive(AdManagement.instance))
            AdManagement.instance.DestroyBanner();
    }
}
