using Duskride.Runtime;

namespace Duskride.Game.Ride;

// Placeholder so other areas compile; the run start countdown replaces it.
public sealed class CountdownStart : Component
{
    public void CountDown() { }

    public void StartDelay() { }
}
