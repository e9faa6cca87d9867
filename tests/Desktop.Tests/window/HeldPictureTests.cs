using Duskride.Game.Ride;
using Duskride.Runtime;

namespace Duskride.Desktop.Tests;

public sealed class HeldPictureTests
{
    /// <summary>
    /// The host's rule at rest, played headless: a picture is taken when the scene comes to rest and again whenever its
    /// key no longer matches. The vehicle creeps back and the camera tilts per frame while paused, so a picture taken
    /// once would show the bike metres from where the resumed ride has it.
    /// </summary>
    [Fact]
    public void A_paused_ride_holds_the_picture_of_the_world_it_resumes_with()
    {
        using var host = new HeadlessHost(RepositoryRoot.Content());
        host.Engine.Scenes.LoadScene("RideMoon");
        host.Engine.EndFrame();
        var stage = host.World.FindFirst<StageMove>()!;
        host.StepUntil(() => stage.beginGame, "the countdown to start the run");
        // Held at speed the bike creeps forward, so it has somewhere to creep back to once the button is let go.
        host.Raw.fire1Held = true;
        host.StepSeconds(3);
        host.Raw.fire1Held = false;
        host.Raw.pausePressed = true;
        host.Step();
        Assert.True(SceneRest.IsResting(host.Engine), "the pause button did not bring the ride to rest");

        var bike = stage.playerCar!;
        var camera = stage.normalCam!;
        var key = PictureKey.Of(host.Engine.Render);
        var held = (bike.Position, camera.Rotation);
        var pausedAt = held;
        var takes = 1;
        var lastTake = 0;
        for (var frame = 1; frame <= 400; frame++)
        {
            host.Step();
            var now = PictureKey.Of(host.Engine.Render);
            if (now == key)
                continue;
            key = now;
            held = (bike.Position, camera.Rotation);
            takes++;
            lastTake = frame;
        }
        host.Raw.pausePressed = true;
        host.Step();

        Assert.False(SceneRest.IsResting(host.Engine));
        Assert.NotEqual(pausedAt, held);
        Assert.Equal(held, (bike.Position, camera.Rotation));
        // Once the creep and the tilt have run out the world stands still, and so does the picture.
        Assert.InRange(lastTake, 1, 300);
        Assert.InRange(takes, 2, lastTake + 1);
    }
}
