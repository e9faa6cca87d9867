/*
 * Checks that a scene file read before the engine starts gives the same result as one that Start
 * reads itself. Each test asks ReadFirstScene for a scene, then passes the same request and the
 * outcome to Start, where null means nothing was read ahead.
 */
namespace Duskride.Runtime.Tests.Content;

public sealed class ReadFirstSceneTests
{
    /// <summary>
    /// Menu and Ride are in the build list, Loose is a valid scene outside it, and Broken is not
    /// valid JSON.
    /// </summary>
    private static HeadlessHost WithBuildList()
    {
        var host = new HeadlessHost();
        host.WriteContent("build.json", """{ "scenes": ["Menu", "Ride"] }""");
        host.WriteContent("scenes/Menu.json", """{ "objects": [ { "name": "Menu", "components": [ { "type": "Recorder" } ] } ] }""");
        host.WriteContent("scenes/Ride.json", """{ "objects": [ { "name": "Road" } ] }""");
        host.WriteContent("extra/Loose.json", """{ "objects": [ { "name": "Loose" } ] }""");
        host.WriteContent("scenes/Broken.json", "{ not json");
        return host;
    }

    /// <summary>
    /// No request picks the first scene of the build list, index 0. A bare name is looked up there,
    /// so Ride gets 1, and a file outside the list gets -1.
    /// </summary>
    [Theory]
    [InlineData(null, "scenes/Menu.json", "Menu", "Menu", 0)]
    [InlineData("Ride", "scenes/Ride.json", "Ride", "Road", 1)]
    [InlineData("extra/Loose.json", "extra/Loose.json", "Loose", "Loose", -1)]
    public void A_scene_read_ahead_starts_as_the_same_scene_read_by_start_would(string? asked, string source, string scene, string firstObject, int index)
    {
        using var host = WithBuildList();
        // Only requests with a slash are file paths and need the content root; names are passed as
        // they are.
        var first = asked is not null && asked.Contains('/') ? Path.Combine(host.ContentRoot, asked) : asked;
        var file = host.Engine.ReadFirstScene(first);
        Assert.NotNull(file);
        // Gone from the disk: the scene can only come from what was read ahead.
        File.Delete(Path.Combine(host.ContentRoot, source));
        host.Engine.Start(first, file);
        Assert.Equal((scene, index), (host.Engine.Scenes.activeSceneName, host.Engine.Scenes.activeSceneIndex));
        Assert.NotNull(host.FindObject(firstObject));
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("scenes/Broken.json")]
    public void A_scene_that_cannot_be_read_ahead_is_left_to_start_which_says_why(string asked)
    {
        using var host = WithBuildList();
        var path = asked.Contains('/') ? Path.Combine(host.ContentRoot, asked) : asked;
        // A failed read ahead returns null and does not throw; the diagnostic is expected once
        // Start has tried the scene itself.
        Assert.Null(host.Engine.ReadFirstScene(path));
        host.Engine.Start(path, null);
        Assert.Equal("", host.Engine.Scenes.activeSceneName);
        Assert.Contains(host.Diagnostics, d => d.Contains("Cannot load scene", StringComparison.Ordinal));
    }
}
