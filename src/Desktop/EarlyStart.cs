using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// What start-up makes on a worker while the window opens, none of which needs the window: the engine with the
/// platform services, the sound device, and the first scene, checked and read from its file.
/// </summary>
internal sealed class EarlyStart
{
    public required Engine Engine { get; init; }

    public required HighScoreConnection HighScores { get; init; }

    public required AudioOutput Audio { get; init; }

    /// <summary>The first scene as <see cref="Engine.Start"/> takes it: a build-list name, a file's full path, or null for the build list's first.</summary>
    public string? Scene { get; init; }

    /// <summary>Why the game cannot start with the scene asked for; null when it can.</summary>
    public string? Problem { get; init; }

    /// <summary>The scene read from its file, or null when that failed (the engine then reads it again and reports why).</summary>
    public SceneFile? ReadAhead { get; init; }
}
