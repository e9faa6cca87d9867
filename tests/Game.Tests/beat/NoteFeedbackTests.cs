/*
 * Drives a tagged note into a rider on a headless host and checks which effect NoteFeedback leaves
 * behind. Two one-object templates stand for the collect and hit effects, and the tag decides
 * whether the first, the second or neither appears. The burst must then keep the note's sideways
 * position and be gone once its life has run out.
 */
using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Beat;

public sealed class NoteFeedbackTests
{
    [Theory]
    [InlineData("Note", "Gold")]
    [InlineData("NoteEnemy", "Red")]
    [InlineData("Enemy", null)]
    public void A_note_touching_the_rider_leaves_its_own_burst_where_it_was_for_the_bursts_life(string tag, string? burst)
    {
        using var host = new HeadlessHost();
        host.WriteContent("templates/Gold.json", """{ "object": { "name": "Gold" } }""");
        host.WriteContent("templates/Red.json", """{ "object": { "name": "Red" } }""");
        host.LoadSceneText("""
        { "objects": [
          { "name": "Rider", "components": [ { "type": "AudioPlayer" }, { "type": "TriggerVolume" },
            { "type": "NoteFeedback", "collectEffect": "templates/Gold.json", "hitEffect": "templates/Red.json", "effectLife": 0.5 } ] } ] }
        """);
        // At 30 units a second the note covers 3 units in 0.1 s, so it goes from z = 3 to the
        // rider at the origin.
        var note = host.Add("Thing", new Body { velocity = new Vec3(0, 0, -30) }, new TriggerVolume());
        note.Tag = tag;
        note.Position = new Vec3(1, 0, 3);
        host.StepSeconds(0.1f);

        Assert.True(host.Diagnostics.Count == 0, string.Join("\n", host.Diagnostics));
        var left = host.World.AllObjects.Where(o => o.Name is "Gold" or "Red").ToList();
        Assert.Equal(burst is null ? [] : [burst], left.Select(o => o.Name));
        if (burst is null)
            return;
        Assert.Equal(1f, left[0].Position.x);
        Assert.InRange(left[0].Position.z, -0.7f, 1f);
        // The burst appeared during the first 0.1 s, so another 0.5 s outlasts its 0.5 s life.
        host.StepSeconds(0.5f);
        Assert.False(left[0].IsAlive);
    }
}
