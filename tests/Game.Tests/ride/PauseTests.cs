/*
 * Tests the pause control, whose single Pause method both pauses and resumes. A press with ispause
 * false stops the game time and the listed sounds and sets ispause; a press with it true resumes
 * both. The flag is cleared a second after a resume, so until then further presses resume again.
 * Rig supplies looping players and a Pausegame that lists them, and the last test goes through the
 * button of the fixture ride.
 */
using Duskride.Game.Ride;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Ride;

public sealed class PauseTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(int players = 2)
        {
            Host = new HeadlessHost(componentAssemblies: typeof(Pausegame).Assembly);
            for (var i = 0; i < players; i++)
            {
                // Four seconds of mono sound in a loop, so a player that is not playing was paused
                // and did not simply run out.
                var player = new AudioPlayer { clip = new AudioClip("music", new float[44100 * 4], 1, 44100), loop = true };
                Host.Add($"Music{i}", player);
                player.Play();
                Players.Add(player);
            }
            // The list is built after the loop, when the players exist; with zero players it is
            // empty.
            Pause = new Pausegame { audioSource = [.. Players] };
            Control = Host.Add("Pause", Pause);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public List<AudioPlayer> Players { get; } = [];
        public Pausegame Pause { get; }
        public SceneObject Control { get; }
        public float TimeScale => Host.Engine.Time.TimeScale;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_press_pauses_the_game_time_and_the_sounds_and_the_next_resumes_them_where_they_were()
    {
        using var rig = new Rig();
        rig.Host.StepSeconds(0.5f);

        rig.Pause.Pause();
        // Stepping a full second must not move this sample position, and the resume must go on
        // from it instead of starting over.
        var position = rig.Players[0].timeSamples;
        rig.Host.StepSeconds(1f);
        var paused = (rig.TimeScale, rig.Players.Any(p => p.isPlaying), rig.Players[0].timeSamples, rig.Pause.ispause);
        rig.Pause.Pause();

        Assert.Equal((0f, false, position, true), paused);
        Assert.Equal(1f, rig.TimeScale);
        Assert.All(rig.Players, p => Assert.True(p.isPlaying));
        Assert.Equal(position, rig.Players[0].timeSamples);
        // Still true straight after the resume, because the second that clears it has just begun.
        Assert.True(rig.Pause.ispause);
    }

    [Fact]
    public void Within_a_second_of_a_resume_a_press_resumes_again_and_after_it_a_press_pauses()
    {
        using var rig = new Rig();
        rig.Pause.Pause();
        rig.Host.StepSeconds(1f);
        rig.Pause.Pause();
        rig.Host.StepSeconds(0.5f);

        // Disturbs one sound and the time scale so that a repeated resume leaves a trace;
        // otherwise the third press would change nothing visible.
        rig.Players[0].Pause();
        rig.Host.Engine.Time.TimeScale = 0.5f;
        rig.Pause.Pause();
        var third = (rig.TimeScale, rig.Players[0].isPlaying, rig.Pause.ispause);
        // Now 1.1 s after the first resume but 0.6 s after the second, so a cleared flag shows
        // that the later press did not extend the first wait.
        rig.Host.StepSeconds(0.6f);
        var clearedByTheFirstWait = !rig.Pause.ispause;
        rig.Pause.Pause();

        Assert.Equal((1f, true, true), third);
        Assert.True(clearedByTheFirstWait);
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void A_press_while_the_countdown_holds_the_time_still_pauses_and_the_resume_releases_it_at_once()
    {
        using var rig = new Rig();
        rig.Host.Engine.Time.TimeScale = 0f;

        rig.Pause.Pause();
        rig.Host.Step();
        rig.Pause.Pause();

        // The resume sets the time scale to 1 and does not return to the 0 found before the pause,
        // so it cuts the countdown's freeze short.
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void A_pause_control_deactivated_during_the_resume_second_stays_in_resume()
    {
        using var rig = new Rig();
        rig.Pause.Pause();
        rig.Pause.Pause();
        rig.Host.StepSeconds(0.3f);

        // Deactivating the control stops its wait, so ispause is never cleared. The press after
        // reactivation therefore counts as another resume, even though two seconds have passed.
        rig.Control.SetActive(false);
        rig.Host.StepSeconds(2f);
        rig.Control.SetActive(true);
        rig.Pause.Pause();

        Assert.True(rig.Pause.ispause);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void With_no_sounds_listed_only_the_time_scale_pauses()
    {
        using var rig = new Rig(players: 0);

        rig.Pause.Pause();
        Assert.Equal(0f, rig.TimeScale);
        rig.Pause.Pause();
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void The_ride_pause_button_freezes_the_ride_and_its_music()
    {
        using var ride = new RideFixture();
        ride.Go();
        var music = ride.Camera.GetComponent<AudioPlayer>()!;
        music.Play();
        ride.Host.Step();

        ride.Obj("HUD/PauseButton").GetComponent<Button>()!.Click();
        // Read after the click without a step in between, so any stage movement in the next 30
        // frames would show.
        var z = ride.Stage.Position.z;
        ride.Host.Step(30);

        Assert.Equal(z, ride.Stage.Position.z);
        Assert.False(music.isPlaying);
    }
}
