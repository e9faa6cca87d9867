/*
 * Checks the camera switch on a full ride: changeCam moves the camera at once, while the score
 * bonus is brought up to date only by the next frame. Each test takes a RideFixture, steps its
 * host so the starting bonus of 25 is in place, then switches and compares camera, bonus or score.
 * The order of switch, contact and frame decides which bonus a car earns.
 */
using Duskride.Game.Tests.Ride;
using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Game.Tests.World;

public sealed class SwapCamTests
{
    [Fact]
    public void The_bonus_is_twenty_five_from_the_first_frame_at_the_starting_view()
    {
        using var ride = new RideFixture();
        var before = ride.SwapCam.bonus;

        ride.Host.Step();

        Assert.Equal(0, before);
        Assert.Equal(25, ride.SwapCam.bonus);
    }

    [Fact]
    public void Switches_alternate_high_then_low_the_bonus_follows_a_frame_later_and_the_starting_place_is_not_returned_to()
    {
        using var ride = new RideFixture();
        var cam = ride.Camera;
        var startPlace = cam.Position;
        ride.Host.Step();
        var views = new List<(Vec3 position, Rotation rotation, int bonusAtOnce, int bonusNextFrame)>();

        for (var i = 0; i < 3; i++)
        {
            ride.SwapCam.changeCam();
            // Read before the step, so this holds the new place together with the bonus of the
            // view just left.
            var at = (cam.Position, cam.Rotation, ride.SwapCam.bonus);
            ride.Host.Step();
            views.Add((at.Position, at.Rotation, at.bonus, ride.SwapCam.bonus));
        }

        var high = ride.Obj("CameraRig/ViewHigh");
        var low = ride.Obj("CameraRig/ViewLow");
        Assert.Equal((high.Position, high.Rotation, 25, 0), views[0]);
        Assert.Equal((low.Position, low.Rotation, 0, 25), views[1]);
        Assert.Equal((high.Position, high.Rotation, 25, 0), views[2]);
        // The low view gives the same bonus of 25 as the starting view, but it is a different
        // place.
        Assert.DoesNotContain(views, v => v.position == startPlace);
    }

    [Fact]
    public void A_car_scored_between_a_switch_and_the_next_frame_step_still_gets_the_old_bonus()
    {
        // One physics step a frame, so the contact comes before that frame's bonus update.
        using var ride = new RideFixture(frameTime: 0.02f);
        ride.Host.Engine.Time.TimeScale = 1f;
        // The bonus is 0 until a frame has run, so it must reach 25 before the switch.
        ride.Host.Step(2);

        ride.SwapCam.changeCam();
        ride.PlaceCar(0, -12);
        ride.Host.Step();
        var first = ride.Counter.playerScore;
        ride.PlaceCar(0, -12);
        ride.Host.Step(2);

        // The first car counts 1 plus the old bonus of 25. The second comes after the update to 0
        // and adds only 1, which gives 27.
        Assert.Equal(26, first);
        Assert.Equal(27, ride.Counter.playerScore);
    }

    [Fact]
    public void Any_other_view_number_leaves_camera_and_bonus_alone()
    {
        using var ride = new RideFixture();
        ride.Host.Step();
        // 3 stands for no view, so the switch must neither move the camera nor replace the number
        // with a valid one.
        ride.SwapCam.changeNumber = 3;
        var place = ride.Camera.Position;

        ride.SwapCam.changeCam();
        ride.Host.Step();

        Assert.Equal(place, ride.Camera.Position);
        Assert.Equal(25, ride.SwapCam.bonus);
        Assert.Equal(3, ride.SwapCam.changeNumber);
    }
}
