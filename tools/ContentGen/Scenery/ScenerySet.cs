namespace Duskride.ContentGen.Scenery;

/// <summary>The machine-placed grids of scenery that templates/ holds: the boulevard, its night windows and the beat mode's track.</summary>
public static class ScenerySet
{
    public static IEnumerable<GeneratedFile> Build()
    {
        yield return Boulevard.Build();
        yield return BoulevardNight.Build();
        yield return Track.Build();
    }
}
