/*
 * Chooses how a trigger volume's world bounds are built and its overlaps tested.
 */
namespace Duskride.Runtime;

public enum TriggerShape
{
    Box,
    Sphere,
}
