namespace Duskride.ContentGen.Tests;

/// <summary>All content made once from the default seed, shared by the tests (the song takes seconds).</summary>
public sealed class GeneratedContent
{
    public GeneratedContent()
    {
        Files = ContentGenerator.Groups
            .SelectMany(g => ContentGenerator.Generate(ContentGenerator.DefaultSeed, g))
            .ToDictionary(f => f.RelativePath, f => f.Bytes);
    }

    public IReadOnlyDictionary<string, byte[]> Files { get; }

    public byte[] this[string relativePath] => Files[relativePath];

    public IEnumerable<string> Paths(string extension) => Files.Keys.Where(p => p.EndsWith(extension, StringComparison.Ordinal)).Order(StringComparer.Ordinal);
}
