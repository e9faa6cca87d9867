/*
 * Sets how an Image's fillAmount applies; Image starts with None.
 */
namespace Duskride.Runtime;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial,
}
