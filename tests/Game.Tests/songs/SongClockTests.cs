/*
 * Checks the clock that shows a song's length and time played and loads the next scene when the
 * song has played out. Each test loads a small scene with a player, the clock and two labels,
 * gives the player a three-second clip, and steps simulated time. The clock has to tell a song
 * that has ended from one that is delayed or paused.
 */
using Duskride.Game.Songs;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Songs;

public sealed class SongClockTests
{
    /// <summary>
    /// Both labels start as "--", so a test can tell a label the clock has not yet written.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "name": "Heard", "components": [ { "type": "AudioPlayer" } ] },
      { "name": "Clock", "components": [ { "type": "SongClock", "song": "@Heard", "levelName": "BeatEnd",
          "songLengthText": "@HUD/Length", "songCounterText": "@HUD/Counter" } ] },
      { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
        { "name": "Length", "components": [ { "type": "Text", "text": "--" } ] },
        { "name": "Counter", "components": [ { "type": "Text", "text": "--" } ] } ] } ] }
    """;

    private static HeadlessHost Host(out AudioPlayer heard)
    {
        var host = new HeadlessHost();
        host.WriteContent("build.json", """{ "scenes": ["Beat", "BeatEnd"] }""");
        host.WriteContent("scenes/BeatEnd.json", """{ "objects": [] }""");
        host.LoadSceneText(Scene, "Beat");
        heard = host.FindObject("Heard")!.GetComponent<AudioPlayer>()!;
        // Three seconds of a quiet tone at 1 kHz.
        heard.clip = new AudioClip("song", Enumerable.Repeat(0.1f, 3000).ToArray(), 1, 1000);
        return host;
    }

    private static string Shown(HeadlessHost host, string path) => host.FindObject(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_length_and_the_time_played_follow_the_heard_player_and_the_scene_ends_when_it_has_played_out()
    {
        using var host = Host(out var heard);
        heard.PlayDelayed(1f);
        host.StepSeconds(0.5f);
        Assert.Equal("3", Shown(host, "HUD/Length"));
        // The song is still waiting out its delay of one second, so its length is known but no
        // time is shown.
        Assert.Equal("--", Shown(host, "HUD/Counter"));

        host.StepSeconds(2.2f);
        // 2.7 s have passed, of which 1.7 s were played, and the label reads 2, not 1.
        Assert.Equal("2", Shown(host, "HUD/Counter"));
        Assert.Equal("Beat", host.Engine.Scenes.activeSceneName);

        // The song began at 1 s and lasts 3 s.
        host.StepSeconds(1.4f);
        // At 4.1 s the song is just past its end at 4 s.
        Assert.Equal("BeatEnd", host.Engine.Scenes.activeSceneName);
    }

    [Fact]
    public void A_pause_keeps_the_scene_even_at_the_start_of_the_song()
    {
        using var host = Host(out var heard);
        heard.Play();
        // Paused before a single frame has run, the player is silent at position zero, which must
        // not count as a song played out.
        heard.Pause();
        host.StepSeconds(1f);
        heard.UnPause();
        host.StepSeconds(1f);
        heard.Pause();
        // The pause outlasts the whole song, yet only about one second has been played.
        host.StepSeconds(5f);
        Assert.Equal("Beat", host.Engine.Scenes.activeSceneName);
        Assert.Equal("1", Shown(host, "HUD/Counter"));
    }
}
