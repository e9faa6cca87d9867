namespace Duskride.Sim.Soak;

/// <summary>
/// A round trip a player makes again and again: a run scene played to its end, its results scene, then the run
/// again through <see cref="RetryButton"/> (or by loading the run scene when the results offer no way back to it).
/// </summary>
public sealed record SoakRoute(string Name, string RunScene, string ResultsScene, string? RetryButton, bool HoldFire1)
{
    public static readonly SoakRoute Sun = new("sun", "RideSun", "EndSun", "UI/Results/Retry", HoldFire1: true);

    public static readonly SoakRoute Moon = new("moon", "RideMoon", "EndMoon", "UI/Results/Retry", HoldFire1: true);

    // The beat results retry through the song picker; the soak goes straight back to the detector's demo song.
    public static readonly SoakRoute Beat = new("beat", "BeatDetect", "BeatEnd", RetryButton: null, HoldFire1: false);

    public static IReadOnlyList<SoakRoute> All { get; } = [Sun, Moon, Beat];

    public static SoakRoute? Find(string name) => All.FirstOrDefault(r => r.Name == name);
}
