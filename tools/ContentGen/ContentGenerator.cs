using Duskride.ContentGen.Audio;

namespace Duskride.ContentGen;

/// <summary>Makes every generated content file from one seed; the same seed gives the same bytes.</summary>
public static class ContentGenerator
{
    public const ulong DefaultSeed = 20261;

    /// <summary>The groups of content, by the folder they fill; each can be made on its own.</summary>
    public static IReadOnlyList<string> Groups { get; } = ["audio", "models", "templates"];

    public static IEnumerable<GeneratedFile> Generate(ulong seed, string group)
    {
        var rng = new Rng(seed);
        return group switch
        {
            "audio" => AudioSet.Build(rng.Fork("audio")),
            "models" => Models.ModelSet.Build(rng.Fork("models")),
            // The grids keep the layout they were first drawn with, whatever the seed.
            "templates" => Scenery.ScenerySet.Build(),
            _ => throw new ArgumentException($"Unknown content group '{group}'; use one of: {string.Join(", ", Groups)}.", nameof(group)),
        };
    }
}
