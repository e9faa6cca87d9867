/*
 * The popup positions that IGamesServices.SetGravityForPopups takes.
 */
namespace Duskride.Runtime;

public enum PopupGravity
{
    /// <summary>
    /// Value 0, so a default PopupGravity is Top.
    /// </summary>
    Top,
    Bottom,
}
