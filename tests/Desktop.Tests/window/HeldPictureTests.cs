using Duskride.Game.Ride;
using Duskride.Runtime;

namespace Duskride.Desktop.Tests;

public sealed class HeldPictureTests
{
    /// <summary>
    /// The host's rule at rest, played headless: the picture is taken once nothing in it has changed for a frame, and
    /// again whenever its key no longer matches. The vehicle creeps back and the camera tilts per frame while paused, so
    /// a picture taken as the ride came to rest would show the bike metres from where the resumed ride has it.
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
        var pausedAt = (bike.Position, camera.Rotation);
        var last = PictureKey.Of(host.Engine.Render);
        int? heldKey = null;
        var held = pausedAt;
        var takes = 0;
        for (var frame = 1; frame <= 400; frame++)
        {
            host.Step();
            var key = PictureKey.Of(host.Engine.Render);
            if (key == last && key != heldKey)
            {
                heldKey = key;
                held = (bike.Position, camera.Rotation);
                takes++;
            }
            last = key;
        }
        host.Raw.pausePressed = true;
        host.Step();

        Assert.False(SceneRest.IsResting(host.Engine));
        Assert.NotEqual(pausedAt, held);
        Assert.Equal(held, (bike.Position, camera.Rotation));
        // Taken once, when the creep and the tilt had run out: not read back on every frame they moved.
        Assert.Equal(1, takes);
    }
}
