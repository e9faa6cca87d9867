using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Tests.World;

public sealed class RivalAITests
{
    private const float FrameTime = 0.02f;

    [Theory]
    [InlineData(0.5f, 4f)]   // inside the road
    [InlineData(3f, 4f)]     // beyond the edge: sideways targets clamp to 2, along-the-road ones keep x = 3
    [InlineData(-3f, 4f)]
    [InlineData(1f, 0f)]     // no road width: every sideways target at x = 0
    public void Every_frame_draws_a_then_b_and_a_due_rival_lands_on_the_picked_target(float playerX, float roadLimit)
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var player = host.Add("Player");
        player.Position = new Vec3(playerX, 1f, 20f);
        // Always due, and a pull of 1000 × 0.02 lands on the target: each frame shows that frame's pick.
        var rival = host.Add("Rival", new RivalAI { player = player, smooth = 1000f, roadLimitDimesion = roadLimit, timer = -1f });
        var draws = new SharedRandom(1);
        var half = roadLimit / 2f;

        for (var frame = 0; frame < 200; frame++)
        {
            host.Step();
            var a = draws.Range(1, 3);
            var b = draws.Range(1, 5);
            var target = player.Position;
            if (b <= 2)
                target = target with { x = Math.Clamp(target.x + (a == 1 ? -1f : 1f), -half, half) };
            else
                target = target with { z = target.z + (a == 1 ? 3f : -3f) };
            Assert.Equal(target, rival.Position);
        }
    }

    [Fact]
    public void A_rival_pulled_part_way_never_leaves_the_road_while_the_player_stays_on_it()
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var player = host.Add("Player");
        var rival = host.Add("Rival", new RivalAI { player = player, smooth = 20f, roadLimitDimesion = 6f, timer = 0.05f });
        for (var frame = 0; frame < 3000; frame++)
        {
            player.Position = new Vec3(3f * MathF.Sin(frame * 0.05f), 0f, frame * 0.1f);
            host.Step();
            Assert.InRange(rival.Position.x, -3f, 3f);
        }
    }

    [Fact]
    public void With_smooth_0_the_rival_stays_put_while_the_countdown_and_the_draws_go_on()
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var player = host.Add("Player");
        player.Position = new Vec3(1, 0, 5);
        var ai = new RivalAI { player = player, smooth = 0f, roadLimitDimesion = 4f, timer = 0.1f };
        var rival = host.Add("Rival", ai);
        rival.Position = new Vec3(-1, 0, 0);

        var restarts = 0;
        for (var frame = 0; frame < 100; frame++)
        {
            var before = ai.timeCheck;
            host.Step();
            if (ai.timeCheck > before)
                restarts++;
        }

        Assert.Equal(new Vec3(-1, 0, 0), rival.Position);
        Assert.InRange(restarts, 15, 17); // one per 0.1 s, starting over at timer − frame time
        var draws = new SharedRandom(1);
        for (var i = 0; i < 200; i++)
            draws.Range(1, i % 2 == 0 ? 3 : 5);
        Assert.Equal(draws.Range(0, 1 << 30), host.Engine.Random.Range(0, 1 << 30)); // two draws a frame, waiting or not
    }

    /// <summary>
    /// The countdown (0.09 s) runs out after five frames of 0.02 s. In frame 6 a toucher stands on the rival. Whichever
    /// call finds the countdown due makes the one move: a pull of 25 × 0.02 takes the rival half way from z = 1000
    /// towards the player, and a second move would take it to about 250.
    /// </summary>
    [Theory]
    [InlineData(null, 0.07f)]      // the frame step moves and restarts: 0.09 − 0.02
    [InlineData("Player", 0.05f)]  // the touch moves first; the frame step then counts down once more
    [InlineData("Enemy", 0.07f)]   // other tags are ignored
    public void One_move_per_countdown_whichever_call_finds_it_due(string? toucherTag, float timeCheckAfter)
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var player = host.Add("Player");
        var ai = new RivalAI { player = player, smooth = 25f, roadLimitDimesion = 10f, timer = 0.09f };
        var rival = host.Add("Rival", new TriggerVolume(), ai);
        rival.Position = new Vec3(0, 0, 1000);
        var toucher = host.Add("Toucher", new TriggerVolume());
        toucher.Tag = toucherTag ?? "Untagged";
        toucher.Position = new Vec3(0, 0, -500);

        host.Step(5);
        Assert.Equal(new Vec3(0, 0, 1000), rival.Position);
        Assert.True(ai.timeCheck < 0);

        if (toucherTag is not null)
            toucher.Position = rival.Position;
        host.Step();

        Assert.InRange(rival.Position.z, 495f, 505f);
        Assert.Equal(timeCheckAfter, ai.timeCheck, 4);
    }

    [Fact]
    public void A_touch_by_the_player_while_waiting_brings_the_next_move_nearer()
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var player = host.Add("Player");
        var ai = new RivalAI { player = player, smooth = 1f, timer = 1f };
        var rival = host.Add("Rival", new TriggerVolume(), ai);
        var toucher = host.Add("Toucher", new TriggerVolume());
        toucher.Tag = "Player";
        toucher.Position = new Vec3(0, 0, 50);

        host.Step(10);
        toucher.Position = rival.Position;
        host.Step();
        Assert.Equal(1f - 12 * FrameTime, ai.timeCheck, 4);
    }

    [Fact]
    public void Without_a_player_the_rival_says_so_once_and_stays_put()
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        var rival = host.Add("Rival", new RivalAI { smooth = 100f, timer = -1f });
        rival.Position = new Vec3(2, 0, 0);
        host.Step(30);
        Assert.Equal(new Vec3(2, 0, 0), rival.Position);
        Assert.Single(host.Diagnostics);
        Assert.StartsWith("Rival (RivalAI): player is not set", host.Diagnostics[0], StringComparison.Ordinal);
    }
}
