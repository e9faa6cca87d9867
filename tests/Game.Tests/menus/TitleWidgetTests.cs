/*
 * Checks small title screen components one by one: the start prompt, the button lock, the switch
 * timer, the text field and the close button. Each test adds its component to a fresh headless
 * host, usually steps once so that it starts, then acts on it and steps through time. Delays are
 * tested just before and just after they end.
 */
using Duskride.Game.Menus;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Menus;

public sealed class TitleWidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_start_buttons_work_half_a_second_after_the_prompt_and_the_prompt_turns_off()
    {
        var canvas = _host.Add("Title", new Canvas());
        var play = new Button { enabled = false };
        _host.Add("Play", canvas, play);
        // The clip lasts 1 s, longer than the half-second delay, so silence at the end shows that
        // the prompt was cut off and did not simply finish.
        var sound = new AudioPlayer { clip = new AudioClip("prompt", new float[44100], 1, 44100) };
        var coin = new InsertCoin { startButton = [play] };
        _host.Add("Prompt", canvas, sound, coin);
        _host.Step();
        Assert.Same(sound, coin.audioSource);

        coin.PressStart();
        Assert.True(sound.isPlaying);
        _host.StepSeconds(0.45f);
        Assert.False(play.enabled);
        _host.StepSeconds(0.1f);
        Assert.True(play.enabled);
        Assert.False(coin.enabled);
        Assert.False(sound.enabled);
        Assert.False(sound.isPlaying);
    }

    [Fact]
    public void Pressing_start_without_a_first_button_does_nothing()
    {
        // With a null first entry the press must be ignored altogether, so the prompt stays
        // enabled even after 1 s, twice the usual delay.
        var coin = new InsertCoin { startButton = [null] };
        _host.Add("Prompt", new AudioPlayer(), coin);
        _host.Step();
        coin.PressStart();
        _host.StepSeconds(1f);
        Assert.True(coin.enabled);
    }

    [Fact]
    public void Buttons_stay_locked_for_three_seconds_of_scaled_time()
    {
        var b = new Button();
        _host.Add("B", b);
        // The null entry checks that a gap in the list does not keep the other buttons from being
        // locked and released.
        _host.Add("Panel", new ActiveButton { button = [b, null] });
        _host.Step();
        Assert.False(b.interactable);
        _host.Engine.Time.TimeScale = 0f;
        // Five seconds at time scale 0 add nothing to the lock; only the 2.9 s and 0.2 s that
        // follow carry it past 3 s.
        _host.StepSeconds(5f);
        Assert.False(b.interactable);
        _host.Engine.Time.TimeScale = 1f;
        _host.StepSeconds(2.9f);
        Assert.False(b.interactable);
        _host.StepSeconds(0.2f);
        Assert.True(b.interactable);
    }

    [Fact]
    public void The_switch_timer_flips_test1_every_five_seconds_plus_the_overshoot()
    {
        _host.FrameTime = 0.3f;
        var test1 = new Test1();
        var target = _host.Add("Target", test1);
        var script = new EnableScript { scriptName = target };
        _host.Add("Timer", script);
        var flips = new List<float>();
        var last = test1.enabled;
        // Sixty frames of 0.3 s make 18 s, room for flips at 5.1, 10.2 and 15.3 s but not for a
        // fourth at 20.4 s.
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            if (test1.enabled != last)
            {
                flips.Add(_host.Engine.Time.Time);
                last = test1.enabled;
            }
        }
        // 0.3 s frames: the timer runs out on the 17th frame of each period (5.1 s), then is set to 5 again.
        Assert.Equal(3, flips.Count);
        Assert.Equal(5.1f, flips[0], 3);
        Assert.Equal(5.1f, flips[1] - flips[0], 3);
        Assert.Equal(5.1f, flips[2] - flips[1], 3);
    }

    [Fact]
    public void The_text_field_sits_at_the_rounded_down_centre_and_keeps_at_most_eight_typed_characters()
    {
        // Odd sizes expose the rounding: 1281 / 2 = 640.5 becomes 640 and 721 / 2 = 360.5 becomes
        // 360. The field's corner, not its middle, sits at that point.
        _host.Raw.screenWidth = 1281;
        _host.Raw.screenHeight = 721;
        var field = new InputText();
        _host.Add("Field", field);
        _host.Step();
        var command = _host.Engine.Gui.GameLayer.Single(c => c.kind == GuiCommandKind.TextField);
        Assert.Equal(new UiRect(640, 360, 200, 50), command.rect);
        // The starting text has 11 characters, so the limit of eight does not shorten it.
        Assert.Equal("Hello World", command.text);

        // The point lies inside the field's rectangle, so pressing there gives it the focus it
        // needs to receive keys.
        _host.Raw.pointer = new Vec2(700, 380);
        _host.Raw.pointerDown = true;
        _host.Step();
        _host.Raw.pointerDown = false;
        // Eleven backspaces clear the 11 starting characters before the typed text is added,
        // leaving room for the first eight of ten letters.
        for (var i = 0; i < 11; i++)
            _host.Raw.backspaces++;
        _host.Raw.typed = "ABCDEFGHIJ";
        _host.Step();
        Assert.Equal("ABCDEFGH", field.stringToEdit);
    }

    [Fact]
    public void Closing_hides_the_leaderboard_panel()
    {
        var panel = _host.Add("Leaderboard");
        var close = new JustClose { canvas = panel };
        _host.Add("Close", close);
        // No frame is stepped, so the panel must be hidden by the call itself.
        close.CloseCanvas();
        Assert.False(panel.ActiveSelf);
    }
}
