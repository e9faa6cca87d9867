/*
 * Checks that faulty scene content is refused as a whole, with one diagnostic that tells its
 * writer where to look. Each test first puts a good scene or none in place, loads something bad
 * through a HeadlessHost, and then reads host.Diagnostics and the scene state. Both the direct and
 * the background load are covered, as are templates and scenes that the build list does not hold.
 */
namespace Duskride.Runtime.Tests.Content;

public sealed class ContentErrorTests
{
    /// <summary>
    /// Each row gives the scene, the object path, the field and a piece of the problem text. An
    /// empty path or field skips that check: JSON that does not parse has no object to name. Paths
    /// run from the root, so B under A is "A/B", and an object without a name appears as
    /// "(unnamed)".
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", """, "", "", "broken JSON")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "NoSuchThing" } ] } ] } ] }""", "A/B", "type", "NoSuchThing")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "recorder" } ] } ] }""", "A", "type", "did you mean 'Recorder'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "targt": "@A" } ] } ] }""", "A", "Holder.targt", "no public field")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "target": "@A/Missing" } ] } ] }""", "A", "Holder.target", "@A/Missing")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "recorder": "@A" } ] } ] }""", "A", "Holder.recorder", "has no Recorder")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "clip": "audio/none.wav" } ] } ] }""", "A", "Holder.clip", "audio/none.wav")]
    [InlineData("""{ "objects": [ { "name": "Car1", "template": "templates/None.json" } ] }""", "Car1", "template", "templates/None.json")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "TriggerVolume", "radius": "big" } ] } ] }""", "A", "TriggerVolume.radius", "expected a number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "count": 99999999999 } ] } ] }""", "A", "Holder.count", "32 bits")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "TriggerVolume", "shape": "Cube" } ] } ] }""", "A", "TriggerVolume.shape", "Box, Sphere")]
    [InlineData("""{ "objects": [ { "name": "A", "colour": "#ffffff" } ] }""", "A", "colour", "unknown key")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Exploding" } ] } ] }""", "A", "Exploding", "bad initialiser")]
    [InlineData("""{ "objects": [ { "name": "A" }, { "name": "A" } ] }""", "A", "name", "share this name")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "tag": "Enemy" } ] } ] }""", "A/(unnamed)", "name", "needs a name")]
    public void Bad_content_names_the_file_the_object_and_the_field_and_nothing_of_it_runs(string json, string objectPath, string field, string problem)
    {
        using var host = new HeadlessHost();
        // This Recorder logs only "disable", so an empty log at the end shows that the old scene
        // was never taken down, not even for a moment.
        host.LoadSceneText("""{ "objects": [ { "name": "Old", "components": [ { "type": "Recorder", "only": ["disable"] } ] } ] }""", "Old");
        host.LoadSceneText(json, "Broken");

        // Assert.Single also guards against a second message following from the first.
        var message = Assert.Single(host.Diagnostics);
        Assert.Contains("Broken.json", message, StringComparison.Ordinal);
        if (objectPath.Length > 0)
            Assert.Contains($"object '{objectPath}'", message, StringComparison.Ordinal);
        if (field.Length > 0)
            Assert.Contains($"field '{field}'", message, StringComparison.Ordinal);
        Assert.Contains(problem, message, StringComparison.Ordinal);
        Assert.Contains("stays as it is", message, StringComparison.Ordinal);

        // The old scene is untouched and nothing of the broken one was created.
        Assert.Equal("Old", host.Engine.Scenes.activeSceneName);
        // Most rows hold an object A that is itself well formed; it must not be left behind when
        // something else in the file is wrong.
        Assert.Equal(["Old"], host.World.Roots.Select(r => r.Name));
        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void A_background_load_of_a_broken_scene_reports_it_and_the_scene_stays()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        host.WriteContent("scenes/Here.json", """{ "objects": [ { "name": "H" } ] }""");
        host.WriteContent("scenes/Bad.json", """{ "objects": [ { "name": "B", "components": [ { "type": "Nope" } ] } ] }""");
        host.WriteContent("build.json", """{ "scenes": ["Here", "Bad"] }""");
        host.Engine.Scenes.LoadScene("Here");
        host.Step();

        // Index 1 is "Bad", the second name in build.json.
        var load = host.Engine.Scenes.LoadSceneAsync(1)!;
        host.Step(10);

        // A failed load sets error and leaves isDone false even after ten frames, so code that
        // waits for a load has to look at error too.
        Assert.False(load.isDone);
        Assert.Contains("Nope", load.error, StringComparison.Ordinal);
        Assert.Contains("in the background", Assert.Single(host.Diagnostics), StringComparison.Ordinal);
        Assert.Equal("Here", host.Engine.Scenes.activeSceneName);
    }

    [Fact]
    public void A_template_that_places_a_copy_of_itself_is_refused()
    {
        using var host = new HeadlessHost();
        // Inner places the very file it is part of, so expanding it would never end. The loader
        // must notice the repeat and report it.
        host.WriteContent("templates/Loop.json", """{ "object": { "name": "Loop", "children": [ { "name": "Inner", "template": "templates/Loop.json" } ] } }""");
        host.LoadSceneText("""{ "objects": [ { "name": "L", "template": "templates/Loop.json" } ] }""");
        var message = Assert.Single(host.Diagnostics);
        Assert.Contains("copy of itself", message, StringComparison.Ordinal);
        Assert.Contains("templates/Loop.json", message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_plain_load_of_a_name_or_index_no_scene_bears_is_reported_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        host.WriteContent("scenes/Here.json", """{ "objects": [ { "name": "H" } ] }""");
        host.WriteContent("build.json", """{ "scenes": ["Here"] }""");
        host.Engine.Scenes.LoadScene(0);
        // The step lets the load take effect before the active scene is read.
        host.Step();
        Assert.Equal(("Here", 0), (host.Engine.Scenes.activeSceneName, host.Engine.Scenes.activeSceneIndex));

        host.Engine.Scenes.LoadScene("Nowhere");
        host.Engine.Scenes.LoadScene(7);
        // An index outside the list gives null rather than a load object carrying an error, as a
        // listed but broken scene does.
        Assert.Null(host.Engine.Scenes.LoadSceneAsync(-1));
        host.Step();

        Assert.Equal("Here", host.Engine.Scenes.activeSceneName);
        // One message per failed request, in the order of the calls; the wrong name or index is
        // quoted in each.
        Assert.Equal(3, host.Diagnostics.Count);
        Assert.Contains("'Nowhere'", host.Diagnostics[0], StringComparison.Ordinal);
        Assert.Contains("build index 7", host.Diagnostics[1], StringComparison.Ordinal);
        Assert.Contains("build index -1", host.Diagnostics[2], StringComparison.Ordinal);
    }
}
