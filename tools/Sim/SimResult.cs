using System.Globalization;

namespace Duskride.Sim;

/// <summary>What a run ended with: frames played, the scene it ended in, and the wall time it took.</summary>
public sealed record SimResult(int Frames, string Scene, double WallSeconds)
{
    public string Summary => string.Create(CultureInfo.InvariantCulture, $"frames={Frames} scene={Scene} wall={WallSeconds:0.00}s");
}
