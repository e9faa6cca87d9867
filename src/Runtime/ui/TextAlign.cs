/*
 * Horizontal placement choices for text; an unset field means Left, value zero.
 */
namespace Duskride.Runtime;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
