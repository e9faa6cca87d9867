using Duskride.Game.Ride;

namespace Duskride.Integration.Tests.Scenes;

public sealed class RideSteadyFrameTests
{
    [Theory]
    [InlineData("RideSun")]
    [InlineData("RideMoon")]
    public void A_ride_allocates_nothing_while_its_traffic_comes_joins_the_traffic_parent_and_scores(string scene)
    {
        // The first game only warms the process up (code run for the first time); the second is measured, from the
        // end of the countdown and the sign-in until a car first hits the rider or 30 s have gone.
        var allocating = new List<string>[] { [], [] };
        var scored = 0;
        for (var game = 0; game < 2; game++)
        {
            using var scenes = new SceneHost();
            scenes.Load(scene);
            scenes.Host.StepSeconds(6.5f);
            // The games services' sign-in answers from the store's worker, in real time, with a greeting that shows once.
            scenes.StepUntil(() => scenes.Games.SignedIn, "the sign-in's answer");
            scenes.Host.StepSeconds(4f);
            var car = scenes.Engine.World.FindFirst<CarController>()!;
            var counter = scenes.Engine.World.FindFirst<CollideDestroy>()!;
            for (var frame = 0; frame < 1800 && !car.playerGotHit; frame++)
            {
                scenes.Host.Step();
                if (!car.playerGotHit && scenes.Engine.LastFrameAllocatedBytes > 0)
                    allocating[game].Add($"frame {frame}: {scenes.Engine.LastFrameAllocatedBytes} B");
            }
            scored = counter.playerScore;
        }
        Assert.True(scored > 0, "no car passed the rider");
        Assert.Empty(allocating[1]);
    }
}
