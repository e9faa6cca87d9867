using Duskride.Runtime;

namespace Duskride.Game.World;

// Placeholder so the services compile; the stage loop replaces it.
public sealed class StageReset : Component
{
    public int round;
    public int sunOrMoon;
}
