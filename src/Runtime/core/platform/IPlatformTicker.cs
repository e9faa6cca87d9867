namespace Duskride.Runtime;

/// <summary>A platform stand-in that needs a beat of its own every frame (to finish loads and raise events on the frame thread).</summary>
public interface IPlatformTicker
{
    void Tick(float realDeltaTime);
}
