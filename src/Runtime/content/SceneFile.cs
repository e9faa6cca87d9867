namespace Duskride.Runtime;

/// <summary>A parsed, checked scene file, ready to be built on the frame thread.</summary>
public sealed class SceneFile
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public required SceneSettings Settings { get; init; }
    public required List<ObjectNode> Roots { get; init; }
}
