using Duskride.Runtime;

namespace Duskride.Game.World;

// Placeholder so the services compile; the score hand-off replaces it.
public sealed class PassScore : Component
{
    public int internalScore;
}
