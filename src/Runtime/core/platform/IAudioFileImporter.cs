using System.Diagnostics.CodeAnalysis;

namespace Duskride.Runtime;

/// <summary>
/// Turns a player's song file into a clip off the frame thread. <see cref="isDone"/> and <see cref="clip"/>
/// change only on the frame thread, when an import has finished. <see cref="isDone"/> is false before any import,
/// while one runs, and after one failed: a file that cannot be played never counts as a finished song.
/// </summary>
public interface IAudioFileImporter
{
    /// <summary>Starts importing; a second call while one runs replaces it (the last pick wins).</summary>
    void Import(string path);

    bool isDone { get; }

    /// <summary>The clip of the last finished import, or null when it failed.</summary>
    AudioClip? clip { get; }

    /// <summary>Why the last import failed, in words a player can read; null after a success.</summary>
    [SuppressMessage("Naming", "CA1716", Justification = "Named like isDone and clip beside it, and like AsyncLoad.error.")]
    string? error { get; }
}
