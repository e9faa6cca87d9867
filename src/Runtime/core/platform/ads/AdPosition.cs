/*
 * Names the screen edge at which IAdNetwork.CreateBanner places a banner.
 */
namespace Duskride.Runtime;

public enum AdPosition
{
    Top,
    Bottom,
}
