using Duskride.Runtime;

namespace Duskride.Game.Beat;

// Placeholder so other areas compile; the lane rider replaces it.
public sealed class CarBeatController : Component
{
    public int playScore;
}
