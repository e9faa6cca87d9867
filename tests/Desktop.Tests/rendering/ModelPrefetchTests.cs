/*
 * Checks that ModelPrefetch.ForFirstScene finds the models a scene names by walking its JSON and
 * templates, using a small content folder built for each case. Every test writes its files first,
 * starts the prefetch, awaits Walked and only then reads Names or calls Take. xUnit creates a new
 * instance per case, so _root is not shared between cases, and Dispose deletes the folder with
 * what lies in it.
 */
namespace Duskride.Desktop.Tests;

public sealed class ModelPrefetchTests : IDisposable
{
    private const string Triangle = "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n";
    private readonly string _root = Directory.CreateTempSubdirectory("duskride-prefetch-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Creates the parent folder first, because File.WriteAllText fails when it is absent; paths
    /// such as scenes/Start.json can then be written in any order.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public async Task The_first_scene_and_its_templates_name_the_models_read_ahead()
    {
        Write("build.json", """{ "scenes": ["Start", "Other"] }""");
        // Comments and trailing commas as the scene loader allows them; a template that names another; a path out of the folder.
        Write("scenes/Start.json", """
            // the opening scene
            { "objects": [ { "mesh": "models/a.obj" }, { "template": "templates/t.json", "x": ["../outside.obj"] }, ] }
            """);
        Write("templates/t.json", """{ "mesh": "models/b.obj", "inner": { "template": "templates/u.json" } }""");
        // Points back at t.json, so a walk that followed each path without remembering it would
        // not end. models/missing.obj is not written: its name is still expected in Names, and the
        // failed read shows up as Problem from Take.
        Write("templates/u.json", """{ "mesh": "models/missing.obj", "again": "templates/t.json" }""");
        Write("scenes/Other.json", """{ "mesh": "models/c.obj" }""");
        Write("models/a.obj", Triangle);
        Write("models/b.obj", Triangle);
        Write("models/c.obj", Triangle);
        // Lies beside _root, where "../outside.obj" leads, so its absence from Names cannot be put
        // down to the file being missing.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root)!, "outside.obj"), Triangle);

        var prefetch = ModelPrefetch.ForFirstScene(_root, null);
        await prefetch.Walked;
        // Sorted, so the test does not depend on the order of the walk. models/c.obj is absent
        // because only Other, second in the build list, names it.
        Assert.Equal(["models/a.obj", "models/b.obj", "models/missing.obj"], prefetch.Names.Order());

        Assert.Single(prefetch.Take("models/a.obj")!.Model!.Groups);
        Assert.Contains("models", prefetch.Take("models/missing.obj")!.Problem);
        // Handed out once; what was not read ahead is the renderer's to read.
        Assert.Null(prefetch.Take("models/a.obj"));
        Assert.Null(prefetch.Take("models/c.obj"));
    }

    [Theory]
    [InlineData("Other", "models/c.obj")]
    [InlineData("scenes/Other.json", "models/c.obj")]
    [InlineData("nowhere/Gone.json", null)]
    public async Task A_scene_given_on_the_command_line_is_walked_instead(string scene, string? expected)
    {
        Write("build.json", """{ "scenes": ["Start"] }""");
        Write("scenes/Start.json", """{ "mesh": "models/a.obj" }""");
        Write("scenes/Other.json", """{ "mesh": "models/c.obj" }""");
        var prefetch = ModelPrefetch.ForFirstScene(_root, scene);
        await prefetch.Walked;
        // A scene that does not exist must give no names: falling back to Start from the build
        // list would give models/a.obj and fail here.
        Assert.Equal(expected is null ? [] : [expected], prefetch.Names);
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("""{ "scenes": [] }""")]
    [InlineData("""{ "scenes": "Start" }""")]
    public async Task A_broken_build_list_or_scene_reads_nothing_ahead_and_throws_nothing(string buildList)
    {
        Write("build.json", buildList);
        // Broken as well, so even a reader that took the bare string "Start" for a scene name
        // finds nothing to read ahead.
        Write("scenes/Start.json", "{ not json");
        var prefetch = ModelPrefetch.ForFirstScene(_root, null);
        await prefetch.Walked;
        Assert.Empty(prefetch.Names);
        Assert.Null(prefetch.Take("models/a.obj"));
    }
}
