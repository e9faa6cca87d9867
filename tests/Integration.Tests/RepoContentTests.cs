/*
 * Builds the repository's scenes and templates in a headless host and reports the broken ones
 * together. Each build goes through Check, which records a content error and carries on, so one
 * run lists them all. The build list is read last, and its scene names are then matched to files.
 */
using Duskride.Runtime;

namespace Duskride.Integration.Tests;

/// <summary>Every scene and template under the repository's content folder builds, so a typo cannot ship.</summary>
public sealed class RepoContentTests
{
    /// <summary>
    /// Gives paths relative to the content root with forward slashes, such as scenes/Title.json, in
    /// an ordinal order that is the same on every system.
    /// </summary>
    private static IEnumerable<string> Files(string root, string folder) =>
        Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal);

    [Fact]
    public void Every_scene_and_template_in_content_builds()
    {
        var root = RepositoryRoot.Content();
        var broken = new List<string>();
        var checkedFiles = 0;

        using var host = new HeadlessHost(root, componentAssemblies: ComponentTypes.GameAssemblies());
        var content = host.Engine.Content;
        void Check(string file, Action build)
        {
            checkedFiles++;
            try
            {
                build();
            }
            catch (ContentException e)
            {
                // Adds the file name only when the message lacks it. Exceptions of other types are
                // not collected and end the test at once.
                broken.Add(e.Message.Contains(file, StringComparison.Ordinal) ? e.Message : $"{file}: {e.Message}");
            }
        }

        foreach (var file in Files(root, "scenes"))
            Check(file, () => content.PrepareScene(host.World, content.ReadScene(Path.GetFileNameWithoutExtension(file), file)));
        foreach (var file in Files(root, "templates"))
            Check(file, () => content.PrepareTemplate(host.World, content.LoadTemplate(file)));
        Check("build.json", host.Engine.Scenes.ReadBuildList);
        foreach (var name in host.Engine.Scenes.BuildList)
        {
            if (!File.Exists(Path.Combine(root, SceneManager.FileOf(name))))
                broken.Add($"build.json: scene '{name}' has no file {SceneManager.FileOf(name)}");
        }

        Assert.True(broken.Count == 0, $"{broken.Count} of {checkedFiles} content files are broken:\n" + string.Join("\n", broken));
    }
}
