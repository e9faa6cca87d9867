using Duskride.Runtime;

namespace Duskride.Game.Services;

/// <summary>Shows a banner in its scene: asks the manager for one before its first frame.</summary>
public sealed class ShowbannerAd : Component
{
    protected override void OnStart()
    {
        if (Alive(AdManagement.instance))
            AdManagement.instance.RequestBanner();
    }
}
