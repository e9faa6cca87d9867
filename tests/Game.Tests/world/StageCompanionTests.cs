/*
 * Checks two components that follow a stage loop: one colours the road, the other steps an
 * animator's wave. Each test builds a StageRig, adds the component to its host, then either writes
 * stageSet on the loop by hand or plays real resets, and reads the renderer's colour or the
 * animator's colorChange. stageSet names the set that comes next, so the set on view is the one
 * before it. The components act on frames, so a host step must come between a change and its
 * check.
 */
using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Tests.World;

public sealed class StageCompanionTests
{
    /// <summary>
    /// Only red differs, from 0.1 for set 1 to 0.8 for set 8, so a colour taken from the wrong set
    /// fails the comparison.
    /// </summary>
    private static Rgba Road(int set) => new(0.1f * set, 0.2f, 0.3f, 1f);

    private static RoadColor AddRoad(StageRig rig, out MeshRenderer renderer)
    {
        var road = new RoadColor
        {
            stageReset = rig.Loop,
            color1 = Road(1),
            color2 = Road(2),
            color3 = Road(3),
            color4 = Road(4),
            color5 = Road(5),
            color6 = Road(6),
            color7 = Road(7),
            color8 = Road(8),
        };
        renderer = new MeshRenderer();
        rig.Host.Add("Road", renderer, road);
        return road;
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    [InlineData(8, 7)]
    public void The_road_takes_the_colour_of_the_set_on_view_the_one_before_stageSet(int stageSet, int colour)
    {
        using var rig = new StageRig();
        AddRoad(rig, out var renderer);
        rig.Host.Step();
        Assert.Equal(Road(1), renderer.material.color); // scene start: set 1 on view

        // Writing stageSet directly spares the resets: 5 means set 4 is on view, and 1 wraps round
        // to set 8.
        rig.Loop.stageSet = stageSet;
        rig.Host.Step();
        Assert.Equal(Road(colour), renderer.material.color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_stageSet_out_of_range_leaves_the_road_as_it_is(int stageSet)
    {
        using var rig = new StageRig();
        AddRoad(rig, out var renderer);
        // Colour 1 has to be on the road before the bad number is written, or there would be
        // nothing to keep.
        rig.Host.Step();
        rig.Loop.stageSet = stageSet;
        rig.Host.Step();
        Assert.Equal(Road(1), renderer.material.color);
    }

    [Fact]
    public void The_road_colour_is_written_every_frame()
    {
        using var rig = new StageRig();
        AddRoad(rig, out var renderer);
        rig.Host.Step();
        renderer.material.color = Rgba.White;
        rig.Host.Step();
        Assert.Equal(Road(1), renderer.material.color);
    }

    [Fact]
    public void The_colour_wave_steps_0_1_2_0_once_per_stage_set_change()
    {
        using var rig = new StageRig(l => l.loopToChangeStage = 2);
        var animator = new Animator();
        rig.Host.Add("Wave", animator, new ChangeColorWave { stageReset = rig.Loop });
        rig.Host.Step(5);
        Assert.Equal(0, animator.GetInteger("colorChange")); // the loop's own start is not a change

        // Two resets make one change, so the value moves on resets 2, 4, 6 and 8, to 1, 2, 0 and
        // 1.
        var seen = new List<int>();
        for (var reset = 0; reset < 8; reset++)
        {
            rig.Reset();
            seen.Add(animator.GetInteger("colorChange"));
        }
        Assert.Equal([0, 1, 1, 2, 2, 0, 0, 1], seen);
    }

    [Fact]
    public void Missing_references_are_reported_once_and_nothing_else_happens()
    {
        using var rig = new StageRig(l => l.loopToChangeStage = 1);
        rig.Host.Add("Road", new RoadColor());
        rig.Host.Add("Bare", new RoadColor { stageReset = rig.Loop });
        rig.Host.Add("Wave", new ChangeColorWave { stageReset = rig.Loop });
        // Sixteen frames and three set changes run here, yet each component may report only once.
        // Road lacks a renderer too, but the count of three leaves room only for its stageReset
        // message.
        rig.Reset(3);
        rig.Host.Step(10);

        Assert.Equal(3, rig.Host.Diagnostics.Count);
        Assert.Contains("Road (RoadColor): stageReset is not set", rig.Host.Diagnostics[0], StringComparison.Ordinal);
        Assert.Contains("Bare (RoadColor): renderer", rig.Host.Diagnostics[1], StringComparison.Ordinal);
        Assert.Contains("Wave (ChangeColorWave): animator", rig.Host.Diagnostics[2], StringComparison.Ordinal);
    }
}
