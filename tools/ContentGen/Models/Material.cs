using System.Numerics;

namespace Duskride.ContentGen.Models;

/// <summary>
/// A flat-coloured material. Names matter to the game: those starting "light_" or "neon", and
/// "window", are the ones the night ride lets glow.
/// </summary>
public sealed record Material(string Name, Vector3 Diffuse, float Shininess = 20, bool Glows = false)
{
    public static Material Rgb(string name, int r, int g, int b, float shininess = 20) =>
        new(name, new Vector3(r, g, b) / 255f, shininess, IsGlowName(name));

    public static bool IsGlowName(string name) => name.StartsWith("light_", StringComparison.Ordinal) || name.StartsWith("neon", StringComparison.Ordinal) || name == "window";
}
