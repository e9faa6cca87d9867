namespace Duskride.Runtime;

/// <summary>
/// A background scene load. <see cref="progress"/> rises to 0.9 while the file is read and checked off the
/// frame thread; on the frame the scene is ready, <see cref="isDone"/> turns true with progress 1, and the
/// new scene replaces the old one at the end of that frame.
/// </summary>
public sealed class AsyncLoad
{
    internal AsyncLoad(int buildIndex, string sceneName)
    {
        this.buildIndex = buildIndex;
        this.sceneName = sceneName;
    }

    public int buildIndex { get; }

    public string sceneName { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>Set when the file could not be loaded; the scene then stays as it is.</summary>
    public string? error { get; internal set; }

    internal Task<SceneFile>? Reading;
    internal float ReadFraction;
    internal double StartedAt;
}
