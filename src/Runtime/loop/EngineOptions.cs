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

    /// <summary>
    /// Background work the game starts (a song import) is waited for on the next frame, so a scripted run reaches
    /// the same frame whatever the machine's speed. The headless runner sets it; a window never does.
    /// </summary>
    public bool WaitForBackgroundWork { get; init; }

    /// <summary>Assemblies whose component classes scene files may name (the game, the platform).</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    public IDevice? Device { get; init; }
}
