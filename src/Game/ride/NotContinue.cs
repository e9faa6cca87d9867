using Duskride.Runtime;

namespace Duskride.Game.Ride;

/// <summary>Gives up after a crash: loads the named scene and asks for a full-screen ad.</summary>
public sealed class NotContinue : Component
{
    public string levelName = "";

    public void DoNotContinue() => RideParts.GiveUp(this, levelName);
}
