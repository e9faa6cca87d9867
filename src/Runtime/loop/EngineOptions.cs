using System.Reflection;

namespace Duskride.Runtime;

public sealed class EngineOptions
{
    /// <summary>The content folder (scenes, templates, sounds, models, build.json).</summary>
    public string ContentRoot { get; init; } = "content";

    /// <summary>Seeds the shared random generator; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>No window: a virtual wall clock and background loads read on the frame thread, so runs repeat exactly.</summary>
    public bool Deterministic { get; init; }

    /// <summary>Assemblies whose component classes scene files may name (the game, the platform).</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    public IDevice? Device { get; init; }
}
