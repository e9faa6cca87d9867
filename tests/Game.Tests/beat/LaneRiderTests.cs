/*
 * Steers a rider across three lanes with a faked pointer and checks its x frame by frame. The
 * nested Fixture places the lane markers, holds the rider and turns Press and Release into raw
 * input followed by host steps. A step starts when a touch begins while the rider stands exactly
 * on a marker, runs on its own even after the finger is lifted, and ends when a later frame finds
 * the rider at or past the target and snaps it there. The later tests leave touch aside for tilt
 * steering, collisions with notes, and the change of level when health runs out.
 */
using Duskride.Game.Beat;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Beat;

public sealed class LaneRiderTests
{
    // The window is 1280 wide, so the half-line is x = 640. Lanes at -2.5, 0 and 2.5; a step moves 1 unit a frame.
    private const float Left = 100f;
    private const float Right = 1000f;
    private const float HalfLine = 640f;

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly CarBeatController Rider;

        /// <summary>
        /// With zeroReading the rider keeps its default touch, which counts as a press at x = 0 in
        /// the left half and sets off a step by itself.
        /// </summary>
        public Fixture(float startX, bool zeroReading = false)
        {
            var left = Host.Add("Left");
            left.Position = new Vec3(-2.5f, 0, 0);
            var middle = Host.Add("Middle");
            var right = Host.Add("Right");
            right.Position = new Vec3(2.5f, 0, 0);
            Rider = new CarBeatController { leftObj = left, originObj = middle, rightObj = right };
            // An ended reading stands in for "the last touch was lifted" so the scene does not step by itself.
            if (!zeroReading)
                Rider.touch = new TouchSample(new Vec2(HalfLine, 0), TouchPhase.Ended, 0f);
            var obj = Host.Add("Rider", Rider);
            // Placed after joining the host but before the first frame, so the first lane check
            // already sees startX.
            obj.Position = new Vec3(startX, 0, 0);
        }

        public float X => Rider.sceneObject.Position.x;

        /// <summary>
        /// Holds the pointer down for the given number of frames, so the first of them already
        /// moves the rider. The pointer stays down afterwards until Release or a direct write to
        /// the raw input.
        /// </summary>
        public void Press(float x, int frames = 1)
        {
            Host.Raw.pointer = new Vec2(x, 360);
            Host.Raw.pointerDown = true;
            Host.Step(frames);
        }

        /// <summary>
        /// Lifts the pointer first and then runs the frames, during which a step already under way
        /// carries on.
        /// </summary>
        public void Release(int frames = 1)
        {
            Host.Raw.pointerDown = false;
            Host.Step(frames);
        }

        /// <summary>The rider's x after each of the next frames.</summary>
        public List<float> Track(int frames, Action? beforeEach = null)
        {
            var xs = new List<float>();
            for (var i = 0; i < frames; i++)
            {
                beforeEach?.Invoke();
                Host.Step();
                xs.Add(X);
            }
            return xs;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The last number is directionCheck, which names the step last started: 1 middle to left, 2
    /// middle to right, 3 right to middle, 4 left to middle, and 0 when none was. Outer lanes have
    /// no step further out, so a tap towards the edge does nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, Left, -2.5f, 1)]
    [InlineData(0f, Right, 2.5f, 2)]
    [InlineData(0f, HalfLine, 0f, 0)]     // exactly on the half-line is neither half
    [InlineData(-2.5f, Left, -2.5f, 0)]
    [InlineData(-2.5f, Right, 0f, 4)]     // left lane to the middle
    [InlineData(2.5f, Right, 2.5f, 0)]
    [InlineData(2.5f, Left, 0f, 3)]       // right lane to the middle
    public void A_tap_steps_one_lane_towards_its_half_and_stops_on_the_marker(float startX, float touchX, float endX, int step)
    {
        using var f = new Fixture(startX);
        f.Press(touchX);
        // Ten frames are more than a step needs: 2.5 units at 1 a frame take three, and one more
        // snaps the rider onto the marker.
        f.Release(10);

        Assert.Equal(endX, f.X);
        Assert.Equal(step, f.Rider.directionCheck);
    }

    [Fact]
    public void A_step_moves_a_fixed_amount_per_frame_and_snaps_onto_the_marker_after_the_finger_is_lifted()
    {
        using var f = new Fixture(0f);
        f.Press(Left);
        Assert.Equal(-1f, f.X);
        f.Host.Raw.pointerDown = false;

        // -2, -3 past the marker, then pulled back onto it; the lifted finger does not stop the step.
        Assert.True(f.Rider.whenTouch);
        Assert.Equal([-2f, -3f, -2.5f, -2.5f], f.Track(4));
        // whenTouch is the latch that is set while a step runs. Arrival clears it, not the lifted
        // finger.
        Assert.False(f.Rider.whenTouch);
    }

    [Fact]
    public void The_last_increment_overshooting_the_marker_is_pulled_back_onto_it()
    {
        using var f = new Fixture(0f);
        // Distance per frame grows with speedTouch: 40 gives 4 units, so one frame goes from 0
        // past the marker at 2.5, and the next frame pulls it back.
        f.Rider.speedTouch = 40f;
        f.Press(Right);
        Assert.Equal(4f, f.X);
        f.Release();
        Assert.Equal(2.5f, f.X);
    }

    [Fact]
    public void From_the_left_lane_two_right_taps_reach_the_right_lane()
    {
        using var f = new Fixture(-2.5f);
        f.Press(Right);
        // After the press x is -1.5; the five frames give -0.5, 0.5 and then 0, where it rests.
        // The second tap can start a step because the snap lands exactly on the marker.
        f.Release(5);
        Assert.Equal(0f, f.X);
        Assert.Equal(4, f.Rider.directionCheck);
        f.Press(Right);
        f.Release(5);
        Assert.Equal(2.5f, f.X);
        Assert.Equal(2, f.Rider.directionCheck);
    }

    [Fact]
    public void A_finger_held_down_does_not_repeat_the_step()
    {
        using var f = new Fixture(-2.5f);
        // Thirty frames would be time for several steps. The rider stays in the middle because a
        // held touch no longer counts as beginning.
        f.Press(Right, 30);
        Assert.Equal(0f, f.X);
        Assert.False(f.Rider.whenTouch);
    }

    [Fact]
    public void A_new_touch_during_a_step_does_not_turn_the_rider_back_but_applies_once_it_has_arrived()
    {
        using var f = new Fixture(0f);
        f.Press(Left);
        f.Release();
        // One frame with the finger down and one without make two steps of 1, still half a unit
        // short of the left marker.
        Assert.Equal(-2f, f.X);

        // The right-half touch begins while the rider is still short of the left lane.
        f.Press(Right);
        Assert.Equal(-3f, f.X);
        f.Release();
        // Arrived: check 1 snaps it onto the left marker (clearing the latch) and check 4 of the same frame
        // starts the way back, which then runs to the middle instead of stopping between the lanes.
        Assert.Equal(-1.5f, f.X);
        // From -1.5 the way back adds 1 a frame, passes the middle at 0.5 and is snapped to 0.
        Assert.Equal([-0.5f, 0.5f, 0f, 0f], f.Track(4));
        Assert.Equal(4, f.Rider.directionCheck);
    }

    [Fact]
    public void Before_any_touch_the_zero_reading_steps_the_rider_from_the_middle_to_the_left_lane_and_it_waits_there()
    {
        using var f = new Fixture(0f, zeroReading: true);
        Assert.Equal([-1f, -2f, -3f, -2.5f, -2.5f], f.Track(5));
        f.Host.Step(30);
        Assert.Equal(-2.5f, f.X);
        // The latch is still set at rest here, because the unchanged reading keeps asking for a
        // step to the left that has nowhere to go.
        Assert.True(f.Rider.whenTouch);
    }

    /// <summary>
    /// The lane test compares for equality, so even 0.0001 off the marker leaves the touch without
    /// effect. Anything that moves the rider has to end with a snap onto a marker.
    /// </summary>
    [Fact]
    public void A_rider_not_exactly_on_a_marker_starts_no_step()
    {
        using var f = new Fixture(1e-4f);
        f.Press(Left);
        f.Release(5);
        Assert.Equal(1e-4f, f.X);
    }

    /// <summary>
    /// The acceleration is multiplied by 5 and held within half of roadDimension: 0.3 gives 1.5,
    /// while 2 would give 10 and is cut to 4.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.5f)]
    [InlineData(-0.5f, -2.5f)]
    [InlineData(2f, 4f)]     // clamped to half the road
    [InlineData(-2f, -4f)]
    public void Tilt_steering_sets_x_from_the_sideways_acceleration_within_half_the_road(float accelX, float x)
    {
        using var f = new Fixture(0f);
        f.Rider.tiltInput = true;
        f.Rider.roadDimension = 8f;
        f.Rider.sceneObject.Position = new Vec3(0, 1.5f, 7f);
        f.Host.Raw.acceleration = new Vec3(accelX, 0, 0);
        // The press on the left half shows that touches do not step the rider while tilt steering
        // is on. The height and depth set above must come through unchanged.
        f.Press(Left, 3);

        Assert.Equal(new Vec3(x, 1.5f, 7f), f.Rider.sceneObject.Position);
        Assert.Equal(x, f.Rider.clampX);
    }

    [Fact]
    public void Every_frame_logs_the_position_and_the_kept_touch_time_in_tilt_and_in_touch_steering()
    {
        using var f = new Fixture(0f);
        f.Rider.tiltInput = true;
        f.Rider.roadDimension = 10f;
        f.Rider.touch = new TouchSample(new Vec2(0, 0), TouchPhase.Ended, 0.02f);
        // Gives -0.5 * 5 = -2.5, which is the left marker. The second frame, in touch steering
        // with an ended touch, therefore starts no step and logs the same position.
        f.Host.Raw.acceleration = new Vec3(-0.5f, 0, 0);
        f.Host.Step();
        f.Rider.tiltInput = false;
        f.Host.Step();

        // The two parts of the line are joined without a space, and the time comes from the touch
        // set above, not from a new reading.
        Assert.Equal(["Position -2.5Touch time 0.02", "Position -2.5Touch time 0.02"], f.Host.LogLines);
    }

    [Fact]
    public void Notes_score_and_enemy_notes_cost_health_with_one_vibration_each()
    {
        using var host = new HeadlessHost();
        var rider = new CarBeatController { tiltInput = true };
        host.Add("Rider", rider, new TriggerVolume());
        host.Step();

        var note = AddTagged(host, "Note");
        var enemy = AddTagged(host, "NoteEnemy");
        var other = AddTagged(host, "Untagged");
        host.Step();

        // The note adds 10 to the score and the enemy note takes one health point. The untagged
        // object touches neither value and, unlike the two notes, is not destroyed.
        Assert.Equal((10, 9), (rider.playScore, rider.playerHealth));
        Assert.Equal(2, host.Device.VibrationCount);
        Assert.False(note.IsAlive);
        Assert.False(enemy.IsAlive);
        Assert.True(other.IsAlive);
    }

    [Fact]
    public void The_last_health_point_loads_the_level_in_the_frame_whose_texts_show_the_final_values()
    {
        using var host = new HeadlessHost();
        // The level must exist as a file and be named in the build list before the rider asks for
        // it.
        host.WriteContent("scenes/Over.json", """{ "objects": [] }""");
        host.WriteContent("build.json", """{ "scenes": ["Over"] }""");
        var score = new Text { text = "-" };
        var health = new Text { text = "-" };
        host.Add("Score", score);
        host.Add("Health", health);
        var rider = new CarBeatController { tiltInput = true, playerHealth = 1, levelName = "Over", scoreText = score, healthText = health };
        host.Add("Rider", rider, new TriggerVolume());
        host.Step();
        Assert.Equal(("0", "1"), (score.text, health.text));

        AddTagged(host, "NoteEnemy");
        // Update and EndFrame are called one by one instead of through Step, so the texts can be
        // read after the hit and before the end of the frame brings in the new scene.
        host.Engine.Update(1 / 60.0);
        Assert.Equal(("0", "0"), (score.text, health.text));
        host.Engine.EndFrame();
        Assert.Equal("Over", host.Engine.Scenes.activeSceneName);
    }

    /// <summary>
    /// Adds a trigger where new objects start, which is where the rider is, so the next step makes
    /// them meet. The object count in the name keeps names apart, and the tag is set before any
    /// frame can report a contact.
    /// </summary>
    private static SceneObject AddTagged(HeadlessHost host, string tag)
    {
        var obj = host.Add(tag + host.World.AllObjects.Count, new TriggerVolume());
        obj.Tag = tag;
        return obj;
    }
}
