using System.Reflection;
using Duskride.Runtime;

namespace Duskride.Integration.Tests;

/// <summary>Dependencies point one way: the runtime knows none of ours, the game and the platform only the runtime.</summary>
public sealed class LayerReferenceTests
{
    [Theory]
    [InlineData("Duskride.Runtime", new string[0])]
    [InlineData("Duskride.Game", new[] { "Duskride.Runtime" })]
    [InlineData("Duskride.Platform", new[] { "Duskride.Runtime" })]
    public void Each_layer_references_only_the_layers_below_it(string assembly, string[] allowed)
    {
        // Loaded by name, as the content loader does, so the test sees the assemblies the game ships.
        _ = ComponentTypes.GameAssemblies();
        var ours = Assembly.Load(assembly).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n.StartsWith("Duskride.", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        Assert.Equal(allowed, ours);
    }
}
