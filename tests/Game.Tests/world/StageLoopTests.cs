/*
 * Checks the stage loop: a marker tagged ResetPoint enters the loop's trigger volume, the stage
 * goes back to its spawn point, and after loopToChangeStage such entries the next of eight sets
 * comes on view with its fog and a blinking checkpoint text. Most tests drive this through
 * StageRig, whose constructor has already played the first frame, so anything that must be in
 * place before the loop starts goes into the configure callback. Fields written on the loop
 * afterwards act on the next entry. The last test wires up the free loop by hand, because the rig
 * builds only the full one.
 */
using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Tests.World;

public sealed class StageLoopTests
{
    [Fact]
    public void The_scene_starts_on_set_1_with_its_fog_and_the_checkpoint_hidden()
    {
        using var rig = new StageRig();
        Assert.Equal([1], rig.SetsOnView());
        Assert.Equal(StageRig.Fog(1), rig.Host.Engine.Render.fogColor);
        Assert.Equal(StageRig.Fog(1), rig.Loop.currentFogColor);
        // stageSet is already one ahead of the set on view: it holds the set that the next change
        // will show.
        Assert.Equal(2, rig.Loop.stageSet);
        Assert.False(rig.Text!.sceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_reset_puts_the_stage_back_and_the_tenth_shows_set_2()
    {
        using var rig = new StageRig();
        // A spawn point away from the origin tells a real return to it apart from a stage that
        // merely ends at zero.
        rig.Spawn.Position = new Vec3(1, 2, 3);
        rig.Stage.Rotation = Rotation.Euler(0, 0, 30); // a roll keeps the marker on the road's axis
        var rotation = rig.Stage.Rotation;

        // Nine entries are one short of the change, so only the count moves; the tenth sets it
        // back to 0 and shows set 2.
        rig.Reset(9);
        Assert.Equal(new Vec3(1, 2, 3), rig.Stage.Position);
        Assert.Equal(rotation, rig.Stage.Rotation);
        Assert.Equal(9, rig.Loop.currentLoop);
        Assert.Equal([1], rig.SetsOnView());
        Assert.False(rig.Text!.sceneObject.ActiveSelf);

        rig.Reset();
        Assert.Equal(0, rig.Loop.currentLoop);
        Assert.Equal([2], rig.SetsOnView());
        Assert.Equal(3, rig.Loop.stageSet);
        Assert.Equal(0, rig.Loop.round);
    }

    [Fact]
    public void Eight_changes_cycle_through_every_set_and_the_round_counts_on_the_return_to_set_1()
    {
        using var rig = new StageRig();
        var changes = new List<(int Reset, int[] OnView, int Round)>();
        var before = rig.SetsOnView();
        for (var reset = 1; reset <= 160; reset++)
        {
            rig.Reset();
            var now = rig.SetsOnView();
            // Only resets that alter the set on view are recorded, so the list gives both the
            // moment and the result of each change.
            if (!now.SequenceEqual(before))
                changes.Add((reset, now, rig.Loop.round));
            before = now;
        }

        // Sixteen changes, ten resets apart, are two full cycles. The round goes up at resets 80
        // and 160, when set 1 returns, and not when set 8 appears.
        Assert.Equal([10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160], changes.Select(c => c.Reset));
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 1, 2, 3, 4, 5, 6, 7, 8, 1], changes.Select(c => c.OnView.Single()));
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 1, 1, 2], changes.Select(c => c.Round));
    }

    [Fact]
    public void With_one_loop_per_set_every_reset_changes_the_set()
    {
        using var rig = new StageRig(l => l.loopToChangeStage = 1);
        // Seven changes from set 1 end on set 8 with the round still 0; the eighth wraps to set 1
        // and completes the round.
        rig.Reset(7);
        Assert.Equal([8], rig.SetsOnView());
        Assert.Equal(0, rig.Loop.round);
        rig.Reset();
        Assert.Equal([1], rig.SetsOnView());
        Assert.Equal(1, rig.Loop.round);
        Assert.Equal(2, rig.Loop.stageSet);
    }

    [Theory]
    [InlineData(0f)]     // the fog stays on the old colour
    [InlineData(1f)]     // a fiftieth of the way in one 0.02 s step
    [InlineData(25f)]    // half way
    [InlineData(50f)]    // exactly there
    [InlineData(1000f)]  // the fraction is clamped: no overshoot
    public void A_change_blends_the_fog_once_by_smoothTimeFog_times_the_step_time(float smoothTimeFog)
    {
        using var rig = new StageRig(l =>
        {
            l.loopToChangeStage = 1;
            l.smoothTimeFog = smoothTimeFog;
        });
        // With 25 the fraction is 25 × 0.02 = 0.5, so red goes from 0.1 to 0.15 and green from 0.9
        // to 0.85. With 1000 the product is 20 and is cut to 1.
        var fraction = Math.Min(1f, smoothTimeFog * StageRig.FrameTime);

        rig.Reset();
        AssertColour(Blend(StageRig.Fog(1), StageRig.Fog(2), fraction), rig.Host.Engine.Render.fogColor);
        // The loop's own record takes the full colour of set 2 even when the scene's fog has moved
        // only part of the way, and the next blend starts from this record.
        Assert.Equal(StageRig.Fog(2), rig.Loop.currentFogColor);

        // No fade follows, and the next blend starts from set 2's fog whatever the fog shows.
        rig.Host.Step(30);
        AssertColour(Blend(StageRig.Fog(1), StageRig.Fog(2), fraction), rig.Host.Engine.Render.fogColor);
        rig.Reset();
        AssertColour(Blend(StageRig.Fog(2), StageRig.Fog(3), fraction), rig.Host.Engine.Render.fogColor);
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("Player")]
    [InlineData("Untagged")]
    public void Entries_with_another_tag_move_nothing_and_count_nothing(string tag)
    {
        using var rig = new StageRig(l => l.loopToChangeStage = 1);
        // At z = -3 the stage is off its spawn point, so an unwanted return would show, while its
        // marker at z = 7 has not reached the volume.
        rig.Stage.Position = new Vec3(0, 0, -3);
        rig.Pass(tag);
        Assert.Equal(new Vec3(0, 0, -3), rig.Stage.Position);
        Assert.Equal(0, rig.Loop.currentLoop);
        Assert.Equal([1], rig.SetsOnView());
    }

    [Fact]
    public void A_loop_count_below_1_is_reported_and_no_entry_changes_the_set()
    {
        using var rig = new StageRig(l => l.loopToChangeStage = 0);
        // The report is there as soon as the rig is built, before any entry takes place.
        Assert.Contains(rig.Host.Diagnostics, d => d.Contains("Loop (StageReset)", StringComparison.Ordinal) && d.Contains("loopToChangeStage is 0", StringComparison.Ordinal));
        rig.Pass("Enemy");
        rig.Reset(3);
        Assert.Equal([1], rig.SetsOnView());
        // Counting goes on without a change: the three marker entries make 3, and the Enemy entry
        // adds nothing.
        Assert.Equal(3, rig.Loop.currentLoop);
    }

    [Fact]
    public void The_checkpoint_blinks_for_1_7_seconds_and_waits_while_the_time_scale_is_0()
    {
        using var rig = new StageRig(l => l.loopToChangeStage = 1);
        // This puts the marker in the volume by hand instead of through rig.Reset, which would
        // play a second frame that Record would then miss.
        rig.Stage.Position = new Vec3(0, 0, -StageRig.MarkerAhead);
        rig.Host.Step();
        var text = rig.Text!.sceneObject;
        Assert.False(text.ActiveSelf); // the first step hides it in the same callback that showed it

        var runs = new List<(bool Shown, int Frames)>();
        // Steps frame by frame and folds equal neighbours into runs, so the blink can be compared
        // as a list of hidden and shown stretches. A second call carries on the last run, which
        // lets the frozen frames in between go uncounted.
        void Record(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                rig.Host.Step();
                if (runs.Count > 0 && runs[^1].Shown == text.ActiveSelf)
                    runs[^1] = (text.ActiveSelf, runs[^1].Frames + 1);
                else
                    runs.Add((text.ActiveSelf, 1));
            }
        }

        // With the trigger's frame, 31 frames have passed. The first two runs take 25 to 27 of
        // them, so the freeze falls inside the second hidden run.
        Record(30);
        rig.Host.Engine.Time.TimeScale = 0;
        var frozen = text.ActiveSelf;
        rig.Host.Step(200);
        Assert.Equal(frozen, text.ActiveSelf);
        rig.Host.Engine.Time.TimeScale = 1;
        Record(100);

        // The trigger's frame is the blink's first hidden frame. Ten 0.02 s frames add up to a hair under 0.2 s in
        // floats, so a wait may take one frame more, never less.
        runs[0] = (runs[0].Shown, runs[0].Frames + 1);
        Assert.Equal([false, true, false, true, false, true, false], runs.Select(r => r.Shown));
        // The six lengths add up to 85 frames, or 1.7 seconds. The seventh run is the text staying
        // hidden for good, so its length is not checked.
        int[] expected = [10, 15, 10, 15, 10, 25];
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(runs[i].Frames, expected[i], expected[i] + 1);
    }

    [Fact]
    public void Without_a_checkpoint_text_the_sets_still_change()
    {
        using var rig = new StageRig(l => l.loopToChangeStage = 1, withText: false);
        rig.Reset(2);
        Assert.Equal([3], rig.SetsOnView());
        // The text is optional: leaving it out gives no report, unlike a missing stage set.
        Assert.Empty(rig.Host.Diagnostics);
    }

    [Fact]
    public void A_missing_stage_set_is_skipped_and_reported_once()
    {
        using var rig = new StageRig(l =>
        {
            l.loopToChangeStage = 1;
            l.stageSet3 = null;
        });
        // Set 6 is lost while the scene runs, whereas set 3 was never assigned; both must be
        // reported under their field names.
        rig.Host.World.Destroy(rig.Sets[5]);
        // Twenty changes are two full cycles and four more, which ends on set 5 with round 2 and
        // passes each missing set more than once.
        rig.Reset(20);

        Assert.Equal([3, 5], rig.SetsOnView()); // object 3 is no longer the loop's, so it is left as it was
        Assert.Equal(2, rig.Loop.round);
        Assert.Single(rig.Host.Diagnostics, d => d.Contains("stageSet3", StringComparison.Ordinal));
        Assert.Single(rig.Host.Diagnostics, d => d.Contains("stageSet6", StringComparison.Ordinal));
        Assert.All(rig.Host.Diagnostics, d => Assert.StartsWith("Loop (StageReset): stageSet", d, StringComparison.Ordinal));
    }

    [Fact]
    public void A_stage_set_number_out_of_range_changes_no_set_and_no_fog_but_still_blinks()
    {
        using var rig = new StageRig(l => l.loopToChangeStage = 1);
        rig.Loop.stageSet = 9;
        rig.Stage.Position = new Vec3(0, 0, -StageRig.MarkerAhead);
        rig.Host.Step();
        Assert.Equal([1], rig.SetsOnView());
        Assert.Equal(StageRig.Fog(1), rig.Host.Engine.Render.fogColor);
        Assert.Equal(9, rig.Loop.stageSet);
        // The first hidden run lasts 10 or 11 frames with the trigger's own, so the thirteenth
        // frame falls in the first shown run.
        rig.Host.Step(12);
        Assert.True(rig.Text!.sceneObject.ActiveSelf);
    }

    [Fact]
    public void The_free_loop_only_puts_the_stage_back_on_the_marker()
    {
        using var host = new HeadlessHost(frameTime: StageRig.FrameTime);
        var spawn = host.Add("SpawnPoint");
        spawn.Position = new Vec3(0, 0, 5);
        var stage = host.Add("Stage");
        var marker = host.Add("Marker", stage, new TriggerVolume());
        marker.LocalPosition = new Vec3(0, 0, 10);
        host.Add("Loop", new TriggerVolume(), new StageResetFree { stageObject = stage, stageSpawnPoint = spawn });

        stage.Position = new Vec3(0, 0, -10);
        host.Step(2);
        Assert.Equal(new Vec3(0, 0, -10), stage.Position); // the marker is not tagged yet

        host.Step(); // let the untagged contact end
        // At z = 30 the stage holds its marker at 40, clear of the volume. The tag is then put on
        // while the marker is outside, so the next arrival is a new entry made with the right tag.
        stage.Position = new Vec3(0, 0, 30);
        host.Step();
        marker.Tag = "ResetPoint";
        stage.Position = new Vec3(0, 0, -10);
        host.Step();
        Assert.Equal(new Vec3(0, 0, 5), stage.Position);
        Assert.Empty(host.Diagnostics);
    }

    /// <summary>
    /// Expects t between 0 and 1 and does not clamp it; the caller cuts the fraction first.
    /// </summary>
    private static Rgba Blend(Rgba from, Rgba to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);

    /// <summary>
    /// Compares to five decimal places, because the test and the loop may round their float sums
    /// differently.
    /// </summary>
    private static void AssertColour(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.r, actual.r, 5);
        Assert.Equal(expected.g, actual.g, 5);
        Assert.Equal(expected.b, actual.b, 5);
        Assert.Equal(expected.a, actual.a, 5);
    }
}
