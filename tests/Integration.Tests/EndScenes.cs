using Duskride.Sim;

namespace Duskride.Integration.Tests;

/// <summary>
/// The content the ride tests play. A ride ends in its end scene and may go back to the title; while any of those
/// scenes is not in the repository yet, the tests play a linked copy of the content with small stand-ins for them
/// that show the carried score.
/// </summary>
internal static class EndScenes
{
    private static readonly string[] Needed = ["Title", "EndSun", "EndMoon"];

    public static string Content { get; } = Make();

    private static string Make()
    {
        var repo = SimRunner.RepoContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
        if (Needed.All(n => File.Exists(Path.Combine(repo, "scenes", n + ".json"))))
            return repo;
        var copy = Directory.CreateTempSubdirectory("duskride-content-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(repo))
        {
            var name = Path.GetFileName(entry);
            if (name == "scenes")
                continue;
            if (Directory.Exists(entry))
                Directory.CreateSymbolicLink(Path.Combine(copy, name), entry);
            else
                File.CreateSymbolicLink(Path.Combine(copy, name), entry);
        }
        var scenes = Directory.CreateDirectory(Path.Combine(copy, "scenes")).FullName;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(repo, "scenes")))
            File.CreateSymbolicLink(Path.Combine(scenes, Path.GetFileName(file)), file);
        foreach (var n in Needed.Where(n => !File.Exists(Path.Combine(scenes, n + ".json"))))
        {
            File.WriteAllText(Path.Combine(scenes, n + ".json"), $$"""
            { "scene": "{{n}}", "objects": [ { "name": "Score", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Text", "components": [ { "type": "Text" }, { "type": "PassScore", "scoreText": "@Score/Text" } ] } ] } ] }
            """);
        }
        return copy;
    }
}
