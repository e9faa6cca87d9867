namespace Duskride.ContentGen.Scenery;

/// <summary>
/// One of the boulevard's towers as drawn, before the file rounds it: which model, where (x across, z along the road),
/// its quarter turn and its scale across and up. The night windows are placed from these full values.
/// </summary>
public sealed record TowerSpot(string Side, int Index, string Model, double X, double Z, int Turn, double Width, double Height)
{
    public string Name => $"Tower{Side}{Index}";

    public string Mesh => $"models/building_{Model}.obj";
}
