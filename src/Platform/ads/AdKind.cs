/*
 * Selects the fill, display and payout rules a StandInAd follows.
 */
namespace Duskride.Platform.Ads;

public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
