/*
 * Kinds of light; a light stays directional unless its settings choose otherwise.
 */
namespace Duskride.Runtime;

public enum LightType
{
    Directional,
    Point,
}
