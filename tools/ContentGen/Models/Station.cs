namespace Duskride.ContentGen.Models;

/// <summary>
/// One cross-section of a vehicle's body or cabin: at <paramref name="Z"/> along the vehicle,
/// spanning <paramref name="Bottom"/> to <paramref name="Top"/>, <paramref name="HalfWidth"/>
/// wide at the bottom and <paramref name="TopRatio"/> of that at the top.
/// </summary>
public sealed record Station(float Z, float Bottom, float Top, float HalfWidth, float TopRatio = 1);
