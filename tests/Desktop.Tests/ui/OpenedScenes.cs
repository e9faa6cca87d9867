using Duskride.Runtime;

namespace Duskride.Desktop.Tests;

/// <summary>Each scene of the game's content built headless with every object opened, panels placed inactive included, and laid out at 1280 × 720.</summary>
internal static class OpenedScenes
{
    public static string Content() => RepositoryRoot.Content();

    public static IEnumerable<(string Scene, HeadlessHost Host)> All()
    {
        var content = Content();
        foreach (var file in Directory.GetFiles(Path.Combine(content, "scenes"), "*.json").Order(StringComparer.Ordinal))
        {
            var scene = Path.GetFileNameWithoutExtension(file);
            using var host = new HeadlessHost(content, componentAssemblies: HeadlessHost.DefaultAssemblies());
            host.Engine.Scenes.LoadScene(scene);
            host.Engine.EndFrame();
            foreach (var obj in host.World.AllObjects.ToList())
                obj.SetActive(true);
            host.Step();
            yield return (scene, host);
        }
    }
}
