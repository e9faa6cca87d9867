/*
 * Checks that a public field marked [NotASetting] cannot be filled from a scene file, while its
 * unmarked neighbours can. Both tests load the same component through a HeadlessHost, once with
 * the marked field and once without.
 */
namespace Duskride.Runtime.Tests.Content;

public sealed class NotASettingTests
{
    /// <summary>
    /// Nested here, yet scene text names it by the plain class name.
    /// </summary>
    public sealed class RunFlagHolder : Component
    {
        public float speed = 1;

        [NotASetting] public bool running;
    }

    [Fact]
    public void A_scene_file_that_fills_a_run_time_field_is_refused_with_the_field_named()
    {
        using var host = new HeadlessHost(componentAssemblies: typeof(NotASettingTests).Assembly);
        host.LoadSceneText("""{ "objects": [ { "name": "A", "components": [ { "type": "RunFlagHolder", "running": true } ] } ] }""");

        // The whole component is missing, not just the one value: a refused field stops the load.
        Assert.Null(host.Find<RunFlagHolder>());
        var message = Assert.Single(host.Diagnostics);
        Assert.Contains("A", message, StringComparison.Ordinal);
        Assert.Contains("RunFlagHolder.running", message, StringComparison.Ordinal);
        Assert.Contains("not by scene data", message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_other_fields_of_the_component_still_load()
    {
        using var host = new HeadlessHost(componentAssemblies: typeof(NotASettingTests).Assembly);
        host.LoadSceneText("""{ "objects": [ { "name": "A", "components": [ { "type": "RunFlagHolder", "speed": 3 } ] } ] }""");

        var holder = host.Find<RunFlagHolder>()!;
        Assert.Equal(3, holder.speed);
        // The marked field keeps its default, and leaving it out of the file is no error.
        Assert.False(holder.running);
        Assert.Empty(host.Diagnostics);
    }
}
