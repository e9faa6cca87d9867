using Duskride.Runtime;

namespace Duskride.Sim;

/// <summary>One headless run: which scene, how long, at what frame rate, with which seed, input script, watches and outputs.</summary>
public sealed class SimOptions
{
    /// <summary>A scene name from the build list, or a path to a scene file (relative paths from the current directory).</summary>
    public required string Scene { get; init; }

    public double Seconds { get; init; } = 10;

    /// <summary>Frames per virtual second, not necessarily whole: 43.06640625 makes each frame 1024 samples of a 44.1 kHz song.</summary>
    public double Fps { get; init; } = 60;

    public int Seed { get; init; } = 1;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>The content folder; null looks for the repository's content/ above the current directory or the runner.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>A JSON input script file, read when the run is set up.</summary>
    public string? InputFile { get; init; }

    /// <summary>Watched values, "Class.field" or "Class.field.member", one trace column each.</summary>
    public IReadOnlyList<string> Watches { get; init; } = [];

    /// <summary>Where the game's info lines go, one per line; null writes them to <see cref="Output"/>.</summary>
    public string? LogFile { get; init; }

    /// <summary>The CSV trace: frame, time, scene, then the watched values.</summary>
    public string? TraceFile { get; init; }

    /// <summary>Info lines when there is no log file.</summary>
    public TextWriter? Output { get; init; }

    /// <summary>The runtime's own diagnostics (content errors, component faults, script events that found nothing).</summary>
    public TextWriter? Diagnostics { get; init; }

    /// <summary>
    /// Installs the desktop's stand-ins for the ad network and the games services, seeded with <see cref="Seed"/>,
    /// so ads load, show as overlays and take the script's answers. Their store lives in a fresh folder for the run.
    /// </summary>
    public bool PlatformStandIns { get; init; } = true;

    /// <summary>More assemblies whose component classes scenes may name, besides the game's, the platform's and the runner's.</summary>
    public IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>Called once the engine exists and before the scene loads: registers platform stand-ins or overlays.</summary>
    public Action<Engine>? Configure { get; init; }
}
