using Duskride.Runtime;

namespace Duskride.Game.Ride;

// Placeholder so other areas compile; the ride's score counter replaces it.
public sealed class CollideDestroy : Component
{
    public int playerScore;
}
