/*
 * Plays whole rides through RidePlay, which steps the engine in frames of a sixtieth of a second,
 * and checks what the scene files and game components do together. A test sets raw input or clicks
 * a button, plays for a time or until a condition holds, then reads the world by object path.
 * PlayUntil throws when its limit passes, so these waits are checks too. State that later play
 * will change is stored in a local first and asserted at the end. Values set through Raw last at
 * least until the next Step, so input has to be set before the frame that should see it.
 */
using System.Globalization;
using Duskride.Game.Services;
using Duskride.Game.World;
using Duskride.Runtime;

namespace Duskride.Integration.Tests;

/// <summary>The sun and moon rides played from their real scene files, as a player would ride them.</summary>
public sealed class RideScenesTests
{
    /// <summary>
    /// A wrong path throws with the scene and path in the message, while an object without a Text
    /// component ends in a null reference.
    /// </summary>
    private static string Text(RidePlay ride, string path) => ride.Obj(path).GetComponent<Text>()!.text;

    [Theory]
    [InlineData("RideSun", 1)]
    [InlineData("RideMoon", 2)]
    public void The_ride_loads_cleanly_with_every_piece_where_the_rules_expect_it(string scene, int sunOrMoon)
    {
        using var ride = new RidePlay(scene);
        ride.Step();

        Assert.Empty(ride.Diagnostics);
        Assert.Equal(scene, ride.Scene);
        var move = ride.StageMove;
        var bikeZ = ride.Car.sceneObject.Position.z;
        Assert.True(move.minDistance < bikeZ && bikeZ < move.maxDistance);
        var pitch = ride.Obj("CameraRig/Mount/MainCamera").LocalEulerAngles.x;
        Assert.InRange(pitch, move.easyCamX, move.hardCamX);
        Assert.Equal(sunOrMoon, ride.Loop.sunOrMoon);
        Assert.True(ride.Obj("World/Stage/Sets/Set1").ActiveSelf);
        // Together with the line above, this proves that Set1 is the one set showing, since a
        // second active set would raise the count to 2.
        Assert.Equal(1, Enumerable.Range(1, 8).Count(n => ride.Obj("World/Stage/Sets/Set" + n.ToString(CultureInfo.InvariantCulture)).ActiveSelf));
        Assert.False(ride.Obj("World/Checkpoint/Text").ActiveSelf);
        Assert.False(ride.Obj("CrashOffer/DiePanel").ActiveSelf);
        Assert.False(ride.Obj("RewardPanel").ActiveSelf);
        // The instance is static and outlives a scene, so this must be the very panel of the ride
        // just loaded and not one left from an earlier run.
        Assert.Same(ride.Obj("RewardPanel"), AdManagement.instance!.rewardObject);
    }

    [Fact]
    public void The_sun_ride_counts_down_on_real_time_then_rides_to_top_speed_and_scores_the_traffic_it_passes()
    {
        using var ride = new RidePlay("RideSun");
        ride.Raw.fire1Held = true;

        // The countdown runs while the game's time runs too; the button does nothing before GO.
        ride.Play(2.5f);
        // Sampled here, 150 frames in, because the digits are hidden and the speed has risen by
        // the time of the asserts. The speed is still 5 although the button is held.
        var countingDown = ride.Obj("Countdown/Digits/Two").ActiveInHierarchy && ride.Engine.Time.TimeScale == 1 && ride.StageMove.speedPlayer == 5;
        var go = ride.PlayUntil(() => ride.StageMove.beginGame, 5);
        var topSpeed = ride.PlayUntil(() => ride.StageMove.speedPlayer >= 20, 8, Rider.Dodge);
        ride.PlayUntil(() => ride.Counter.playerScore > 0, 20, Rider.Dodge);
        ride.Play(1, Rider.Dodge);

        Assert.True(countingDown);
        // PlayUntil counts from its own start, so the 2.5 seconds already played are added back: a
        // result of 1.7 means GO came at 4.2 seconds.
        Assert.InRange(go + 2.5f, 4.1f, 4.4f);
        Assert.InRange(topSpeed, 4.5f, 6);
        Assert.False(ride.Obj("Countdown/Digits").ActiveSelf);
        Assert.False(ride.Obj("Countdown/Mission").ActiveSelf);
        Assert.Equal(ride.Counter.playerScore.ToString(CultureInfo.InvariantCulture), Text(ride, "HUD/ScorePanel/Score"));
        // The static score is what the end scene picks up, so it has to keep pace with the counter
        // during the ride.
        Assert.Equal(ride.Counter.playerScore, PassScore.passScore);
        Assert.True(ride.Obj("StageMover").GetComponent<AudioPlayer>()!.isPlaying);
        Assert.Equal(295, ride.Obj("HUD/Speedometer/Needle").EulerAngles.z, 0.5f);
        Assert.Empty(ride.Diagnostics);
    }

    [Fact]
    public void Riding_into_traffic_crashes_and_the_end_scene_takes_over_the_score()
    {
        using var ride = new RidePlay("RideSun", seed: 5);
        ride.CrashAfterScoring();
        // Counter is looked up in the current world on every use, so the score has to be read
        // before the end scene replaces the ride.
        var score = ride.Counter.playerScore;
        ride.PlayUntil(() => ride.Scene == "EndSun", 2);
        ride.Step();

        Assert.True(score > 0);
        Assert.Equal(score, PassScore.passScore);
        Assert.Equal(score, ride.Engine.World.FindFirst<PassScore>()!.internalScore);
        Assert.Contains("================ DIE ================", ride.Log);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), Text(ride, "UI/Results/Score"));
        // The end scene's high-score list is not served in this run; the end scenes' own tests serve it.
        Assert.DoesNotContain(ride.Diagnostics, d => !d.StartsWith("HighScores:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rewarded_video_after_the_crash_lets_the_rider_ride_on_with_full_health()
    {
        using var ride = new RidePlay("RideSun", seed: 5);
        ride.CrashAfterScoring();
        var speed = ride.StageMove.speedPlayer;

        ride.Click("CrashOffer/DiePanel/Card/VideoButton");
        // Two seconds is longer than the offer stays up, so still being in RideSun afterwards
        // shows that the click stopped the change to the end scene.
        ride.Play(2);
        var frozen = !ride.Car.sceneObject.ActiveSelf && !ride.StageMove.sceneObject.ActiveSelf && ride.Scene == "RideSun"
            && !ride.Obj("CrashOffer/DiePanel").ActiveSelf && ride.Obj("CrashOffer/WaitPanel").ActiveSelf && ride.Ads.Overlay.Showing is not null;
        Assert.True(ride.Ads.Overlay.Answer("reward"));
        ride.Step();
        var rewarded = ride.Obj("RewardPanel").ActiveSelf;
        ride.Click("RewardPanel/Card/RideOnButton");
        var stageZ = ride.Obj("World/Stage").Position.z;
        ride.Play(3);

        Assert.True(frozen);
        Assert.True(rewarded);
        Assert.Equal("RideSun", ride.Scene);
        Assert.True(ride.Car.sceneObject.ActiveSelf);
        Assert.Equal(ride.Car.maxHealth, ride.Car.playerHealth);
        Assert.False(ride.Car.crash);
        Assert.False(ride.Obj("CrashOffer/DiePanel").ActiveSelf);
        Assert.False(ride.Obj("CrashOffer/WaitPanel").ActiveSelf);
        Assert.False(ride.Obj("RewardPanel").ActiveSelf);
        // The speed from before the video is a lower bound: the rider goes on from it and does not
        // start again from the slow opening pace.
        Assert.True(ride.StageMove.speedPlayer >= speed);
        Assert.NotEqual(stageZ, ride.Obj("World/Stage").Position.z);
        Assert.True(ride.Obj("StageMover").GetComponent<AudioPlayer>()!.isPlaying);
        Assert.Contains("HandleRewardedAdRewarded event received for 1 ride", ride.Log);

        // The ride goes on until the next crash, which offers the same choice again.
        ride.PlayUntil(() => ride.Car.crash, 60, Rider.Ram);
        ride.PlayUntil(() => ride.Obj("CrashOffer/DiePanel").ActiveSelf, 2);
        Assert.True(ride.Obj("CrashOffer/DiePanel/Card/VideoButton").ActiveInHierarchy);
        Assert.False(ride.Obj("CrashOffer/WaitPanel").ActiveSelf);
        Assert.Empty(ride.Diagnostics);
    }

    [Fact]
    public void The_moon_ride_changes_to_each_stage_set_in_turn_and_back_to_the_first_for_a_round()
    {
        using var ride = new RidePlay("RideMoon");
        var loop = ride.Loop;
        // One loop of the road per stage set keeps the test short, and makes the distance between
        // two changes exactly one stage length.
        loop.loopToChangeStage = 1;
        ride.Raw.fire1Held = true;
        ride.PlayUntil(() => ride.StageMove.beginGame, 6);
        ride.Car.canSpawn = false; // no traffic: this is about the scenery
        var road = ride.Obj("World/Stage/Road").GetComponent<MeshRenderer>()!;

        var seen = new List<int>();
        var changedAt = new List<float>();
        var fogs = new List<Rgba>();
        var roads = new List<Rgba>();
        var blinked = 0;
        for (var change = 0; change < 8; change++)
        {
            var before = loop.stageSet;
            ride.PlayUntil(() => loop.stageSet != before, 12);
            // The traffic parent moves with the stage but is never put back: it measures the road ridden.
            changedAt.Add(ride.Obj("Traffic").Position.z);
            // The stage has just been put back to its start, so it lies within a metre of zero at
            // each change.
            Assert.InRange(ride.Obj("World/Stage").Position.z, -1, 0);
            ride.Step();
            // Single throws when no set or more than one is active, so each change is also checked
            // for leaving exactly one set showing.
            seen.Add(Enumerable.Range(1, 8).Single(n => ride.Obj("World/Stage/Sets/Set" + n.ToString(CultureInfo.InvariantCulture)).ActiveSelf));
            fogs.Add(ride.Engine.Render.fogColor);
            roads.Add(road.material.color);
            // The checkpoint text has to appear within a second of the change, or PlayUntil throws
            // and the count below is not reached.
            ride.PlayUntil(() => ride.Obj("World/Checkpoint/Text").ActiveSelf, 1);
            blinked++;
        }

        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 1], seen);
        // Positions fall as the road is ridden, so earlier minus later is positive: -160 and then
        // -320 gives 160. Eight changes give seven such distances.
        Assert.All(changedAt.Zip(changedAt.Skip(1), (a, b) => a - b), metres => Assert.InRange(metres, 159, 161)); // a stage length a loop
        Assert.Equal(8, fogs.Distinct().Count());
        // The first change leads to Set2 and the eighth back to Set1, so the fog colours at index
        // 0 and 7 belong to sets 2 and 1.
        Assert.Equal(loop.fogColor2, fogs[0]);
        Assert.Equal(loop.fogColor1, fogs[7]);
        Assert.Equal(8, roads.Distinct().Count());
        Assert.Equal(8, blinked);
        Assert.Equal(1, loop.round);
        ride.Step();
        Assert.True(ride.Engine.World.FindFirst<AchievementManager>()!.moon1);
        Assert.False(ride.Engine.World.FindFirst<AchievementManager>()!.sun1);
        Assert.Empty(ride.Diagnostics);
    }

    [Fact]
    public void Esc_pauses_the_ride_behind_the_pause_menu_and_resume_lets_it_go_on()
    {
        using var ride = new RidePlay("RideSun");
        ride.Raw.fire1Held = true;
        ride.PlayUntil(() => ride.StageMove.beginGame, 6);
        ride.Play(2, Rider.Dodge);

        ride.Raw.pausePressed = true;
        ride.Step();
        // Taken after the frame that handles the pause, so the exact comparisons below allow no
        // movement at all during the next 90 frames.
        var stageZ = ride.Obj("World/Stage").Position.z;
        var speed = ride.StageMove.speedPlayer;
        ride.Play(1.5f);
        var paused = ride.Engine.Time.TimeScale == 0 && ride.Obj("PauseMenu/Panel").ActiveSelf && !ride.Obj("HUD/PauseSlot").ActiveSelf
            && ride.Obj("World/Stage").Position.z == stageZ && ride.StageMove.speedPlayer == speed
            && !ride.Obj("StageMover").GetComponent<AudioPlayer>()!.isPlaying;

        ride.Click("PauseMenu/Panel/Card/ResumeButton");
        ride.Play(1, Rider.Dodge);
        // The pause button stays away for the resume second, so a quick second press cannot resume the running game again.
        var hiddenAfterResume = !ride.Obj("HUD/PauseSlot/PauseButton").ActiveSelf;
        // Brings the play since resuming to 72 frames, or 1.2 seconds. The button was still hidden
        // after 60 and has to be back by now.
        ride.Play(0.2f, Rider.Dodge);

        Assert.True(paused);
        Assert.True(hiddenAfterResume);
        Assert.Equal(1, ride.Engine.Time.TimeScale);
        Assert.False(ride.Obj("PauseMenu/Panel").ActiveSelf);
        Assert.True(ride.Obj("HUD/PauseSlot/PauseButton").ActiveSelf);
        Assert.True(ride.Obj("World/Stage").Position.z < stageZ);
        Assert.True(ride.Obj("StageMover").GetComponent<AudioPlayer>()!.isPlaying);
        Assert.Empty(ride.Diagnostics);
    }

    [Fact]
    public void Back_to_title_from_the_pause_menu_leaves_the_game_running()
    {
        using var ride = new RidePlay("RideMoon");
        ride.PlayUntil(() => ride.StageMove.beginGame, 6);
        ride.Raw.pausePressed = true;
        ride.Step();

        ride.Click("PauseMenu/Panel/Card/TitleButton");
        ride.Step();

        Assert.Equal("Title", ride.Scene);
        // Pausing set the time scale to 0, and it belongs to the engine rather than the scene, so
        // leaving has to restore it or the title would stand still.
        Assert.Equal(1, ride.Engine.Time.TimeScale);
    }
}
