/*
 * Checks how InputMapper turns one frame's device state into the input the game reads. Each test
 * fills a DeviceSnapshot by hand, calls Map with a frame time and the flags for lane input and
 * text entry, and then reads the RawInput. Tilt builds up over frames, so those tests call Map
 * repeatedly with the same mapper and RawInput. Presses are single events, which is why tests that
 * map several frames clear the snapshot or the events between calls.
 */
using Duskride.Runtime;

namespace Duskride.Desktop.Tests;

public sealed class InputMapperTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The three belong together for a whole test: replacing the mapper or the RawInput halfway
    /// would break the ramp from one frame to the next.
    /// </summary>
    private static (InputMapper Mapper, DeviceSnapshot Snapshot, RawInput Raw) Fresh() => (new InputMapper(), new DeviceSnapshot(), new RawInput());

    /// <summary>
    /// Maps the given number of frames with one action held or released and returns the sideways
    /// tilt after the last. It resets neither mapper nor RawInput, so a second call goes on from
    /// the tilt the first one reached.
    /// </summary>
    private static float HoldFor(InputMapper mapper, DeviceSnapshot s, RawInput raw, HostAction action, int frames, bool held)
    {
        for (var i = 0; i < frames; i++)
        {
            s.Clear();
            s.held[(int)action] = held;
            mapper.Map(s, raw, Frame, laneInput: false, textEntry: false);
        }
        return raw.acceleration.x;
    }

    /// <summary>
    /// The tilt grows by 2/60 a frame, or 2 a second: 6 frames give 12/60 = 0.2, and 15 give 30/60
    /// = 0.5, where it stops.
    /// </summary>
    [Theory]
    [InlineData(1, 2f / 60f)]
    [InlineData(6, 0.2f)]
    [InlineData(15, 0.5f)] // a quarter of a second reaches the full tilt
    [InlineData(40, 0.5f)] // and stays there
    public void Holding_steer_right_ramps_the_tilt_up_to_half_a_g(int frames, float expected)
    {
        var (mapper, s, raw) = Fresh();
        Assert.Equal(expected, HoldFor(mapper, s, raw, HostAction.SteerRight, frames, held: true), 3);
    }

    [Fact]
    public void Letting_go_ramps_the_tilt_back_to_zero_at_the_same_rate()
    {
        var (mapper, s, raw) = Fresh();
        HoldFor(mapper, s, raw, HostAction.SteerLeft, 30, held: true);
        Assert.Equal(-0.5f, raw.acceleration.x, 3);
        // Six released frames take 6 × 2/60 = 0.2 off the tilt, from -0.5 to -0.3. The nine frames
        // after that take off the remaining 0.3 and must stop at zero.
        Assert.Equal(-0.3f, HoldFor(mapper, s, raw, HostAction.SteerLeft, 6, held: false), 3);
        Assert.Equal(0f, HoldFor(mapper, s, raw, HostAction.SteerLeft, 9, held: false), 3);
    }

    [Fact]
    public void Up_and_down_tilt_the_other_axis()
    {
        var (mapper, s, raw) = Fresh();
        HoldFor(mapper, s, raw, HostAction.TiltUp, 30, held: true);
        Assert.Equal(0.5f, raw.acceleration.y, 3);
        Assert.Equal(0f, raw.acceleration.x);
    }

    /// <summary>
    /// The values fit a dead zone of 0.18 with the rest stretched to the full range: 0.59 gives
    /// (0.59 - 0.18) / (1 - 0.18) = 0.5. The axis therefore starts from zero at the edge instead of
    /// jumping.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]   // inside the dead zone a resting stick reads nothing
    [InlineData(0.18f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.59f, 0.5f)]
    public void The_stick_is_read_past_its_dead_zone(float stick, float axis) =>
        Assert.Equal(axis, InputMapper.Stick(stick), 2);

    [Fact]
    public void A_full_stick_tilts_like_the_keys_and_the_pad_holds_fire1()
    {
        var (mapper, s, raw) = Fresh();
        // Thirty frames are twice the 15 the keys need for full tilt, so the ramp has surely ended
        // when the result is read.
        for (var i = 0; i < 30; i++)
        {
            s.Clear();
            s.gamepad = true;
            s.stickX = -1f;
            s.padRightTrigger = 1f;
            mapper.Map(s, raw, Frame, false, false);
        }
        Assert.Equal(-0.5f, raw.acceleration.x, 3);
        Assert.True(raw.fire1Held);
    }

    [Fact]
    public void While_typing_space_and_letters_neither_hold_fire1_nor_steer()
    {
        var (mapper, s, raw) = Fresh();
        s.held[(int)HostAction.Fire] = true;
        s.held[(int)HostAction.SteerRight] = true;
        s.typed = " d";
        mapper.Map(s, raw, Frame, laneInput: false, textEntry: true);
        Assert.False(raw.fire1Held);
        // A single steered frame would already show 2/60, so exactly zero proves that the held key
        // was ignored. The typed text still passes through.
        Assert.Equal(0f, raw.acceleration.x);
        Assert.Equal(" d", raw.typed);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_steer_keys_tap_a_lane_only_in_scenes_with_lane_input(bool laneInput, bool tapped)
    {
        var (mapper, s, raw) = Fresh();
        // A key that has just gone down is both pressed and held, so both are set. The lane tap
        // must follow the laneInput flag alone.
        s.pressed[(int)HostAction.SteerLeft] = true;
        s.held[(int)HostAction.SteerLeft] = true;
        mapper.Map(s, raw, Frame, laneInput, false);
        Assert.Equal(tapped, raw.laneTapLeft);
        Assert.False(raw.laneTapRight);
    }

    [Fact]
    public void Escape_and_the_pads_start_button_both_pause_and_start_also_confirms()
    {
        var (mapper, s, raw) = Fresh();
        s.pressed[(int)HostAction.Pause] = true;
        mapper.Map(s, raw, Frame, false, false);
        Assert.True(raw.pausePressed);
        Assert.False(raw.confirmPressed);
        // Clears the events of the first Map, so that a pause flag left from the keyboard cannot
        // satisfy the check on the pad.
        raw.ClearEvents();
        s.Clear();
        s.gamepad = true;
        s.padPressed[(int)HostAction.Pause] = true;
        mapper.Map(s, raw, Frame, false, false);
        Assert.True(raw.pausePressed);
        Assert.True(raw.confirmPressed);
    }

    [Theory]
    [InlineData(false, true, true)]  // Space on the title: "Press to start"
    [InlineData(true, false, false)] // Space typed into a name field is a space, not a confirmation
    public void The_accelerate_key_confirms_unless_it_is_typing(bool textEntry, bool confirms, bool fire)
    {
        var (mapper, s, raw) = Fresh();
        s.pressed[(int)HostAction.Fire] = true;
        s.held[(int)HostAction.Fire] = true;
        mapper.Map(s, raw, Frame, false, textEntry);
        Assert.Equal((confirms, fire), (raw.confirmPressed, raw.fire1Held));
    }

    /// <summary>
    /// Up is -1 and down is 1 in focus steps, the opposite sign to the tilt axis, where up is
    /// positive.
    /// </summary>
    [Theory]
    [InlineData(HostAction.TiltUp, false, -1)]
    [InlineData(HostAction.TiltDown, false, 1)]
    [InlineData(HostAction.TiltDown, true, 0)] // "s" typed into a name moves no focus
    public void The_tilt_keys_move_the_focus_in_menus_unless_typing(HostAction key, bool textEntry, int move)
    {
        var (mapper, s, raw) = Fresh();
        s.pressed[(int)key] = true;
        s.held[(int)key] = true;
        mapper.Map(s, raw, Frame, false, textEntry);
        Assert.Equal(move, raw.focusMove);
    }

    [Fact]
    public void Escape_leaves_a_text_field_even_when_the_pause_key_is_a_letter()
    {
        var (mapper, s, raw) = Fresh();
        s.pressed[(int)HostAction.Pause] = true; // "P", typed into the name
        mapper.Map(s, raw, Frame, false, textEntry: true);
        Assert.False(raw.pausePressed);
        // Drops the pause key's press, so that escapePressed is the only thing that can set the
        // pause flag in the next Map.
        s.Clear();
        s.escapePressed = true;
        mapper.Map(s, raw, Frame, false, textEntry: true);
        Assert.True(raw.pausePressed);
    }

    [Fact]
    public void The_pads_steering_buttons_tilt_and_tap_lanes()
    {
        var (mapper, s, raw) = Fresh();
        for (var i = 0; i < 30; i++)
        {
            s.Clear();
            s.gamepad = true;
            s.padHeld[(int)HostAction.SteerRight] = true;
            // The button counts as pressed on the first frame only but as held on all thirty, like
            // a real button kept down.
            s.padPressed[(int)HostAction.SteerRight] = i == 0;
            mapper.Map(s, raw, Frame, laneInput: true, false);
            if (i == 0)
                Assert.True(raw.laneTapRight);
            raw.ClearEvents();
        }
        // The tilt reaches its full 0.5 although lane input is on, so a lane tap does not replace
        // the tilt.
        Assert.Equal(0.5f, raw.acceleration.x, 3);
    }
}
