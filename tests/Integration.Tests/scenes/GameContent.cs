using Duskride.Runtime;
using Duskride.Sim;

namespace Duskride.Integration.Tests.Scenes;

/// <summary>The game's own content folder, found from the test's output folder, and hosts that play its scenes.</summary>
internal static class GameContent
{
    public static string Root { get; } = SimRunner.RepoContent(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("The game's content folder was not found above " + AppContext.BaseDirectory);

    /// <summary>A headless host on the game's content with the named scene loaded and its first frame run.</summary>
    /// <param name="before">runs on the fresh host before the scene loads (to set what an earlier scene would have carried)</param>
    public static HeadlessHost Start(string scene, Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost(Root);
        before?.Invoke(host);
        host.Engine.Start(scene);
        host.Step();
        return host;
    }
}
