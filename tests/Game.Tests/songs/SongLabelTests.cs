/*
 * Checks the texts that name a song and show its time. SongName and SongTime.Clock are tested as
 * plain functions with tables of cases, while the SongTitle and SongTime components run in a
 * headless host and write to a label. Both components watch a player, so the label follows
 * whichever clip that player holds.
 */
using Duskride.Game.Songs;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Songs;

public sealed class SongLabelTests
{
    /// <summary>
    /// The artist appears only beside a title; without one the file name is used alone, with its
    /// outer spaces trimmed and inner runs made one. The long title is cut to 47 characters and an
    /// ellipsis, 48 in all.
    /// </summary>
    [Theory]
    [InlineData("Night Drive", "The Lanes", "night_drive", "Night Drive — The Lanes")]
    [InlineData("Night Drive", null, "night_drive", "Night Drive")]
    [InlineData(null, "The Lanes", "night_drive", "night_drive")]
    [InlineData(null, null, "  two   spaces ", "two spaces")]
    [InlineData(null, null, "", "Your song")]
    [InlineData("A title far too long to fit on the label of the head-up display", null, "x", "A title far too long to fit on the label of the…")]
    public void A_song_is_named_by_its_tags_else_by_its_file_name(string? title, string? artist, string file, string shown)
    {
        var clip = new AudioClip(file, new float[2], 1, 44100) { title = title, artist = artist };
        Assert.Equal(shown, SongName.Of(clip));
    }

    /// <summary>
    /// Hours appear only from 3600 s on, and the minutes then get two digits: 3661 s is one hour,
    /// one minute and one second, "1:01:01". A negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(122, "2:02")]
    [InlineData(600, "10:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600 + 61, "1:01:01")]
    [InlineData(-3, "0:00")]
    public void Song_time_reads_minutes_and_seconds(int seconds, string shown) => Assert.Equal(shown, SongTime.Clock(seconds));

    [Fact]
    public void The_title_follows_the_player_s_song_and_leaves_the_scene_s_own_song_alone()
    {
        using var host = new HeadlessHost();
        var demo = new AudioClip("demo_song", new float[44100], 1, 44100);
        var player = new AudioPlayer { clip = demo };
        var text = new Text { text = "DEMO SONG" };
        host.Add("Song", player);
        host.Add("Label", text);
        // While the player holds ownClip the label keeps the scene's own text; any other clip is
        // named through the format.
        host.Add("Title", new SongTitle { song = player, text = text, format = "{0}  •  BEATS", ownClip = demo });
        host.Step();
        Assert.Equal("DEMO SONG", text.text);

        // The clip's title tag "Mine" wins over its name "mine".
        player.clip = new AudioClip("mine", new float[44100], 1, 44100) { title = "Mine" };
        host.Step();
        Assert.Equal("Mine  •  BEATS", text.text);
    }

    [Fact]
    public void The_song_card_reads_0_00_and_the_length_until_the_heard_player_has_the_song()
    {
        using var host = new HeadlessHost();
        // One channel of 44100 × 122 samples at 44100 Hz lasts 122 s, shown as 2:02.
        var song = new AudioClip("s", new float[44100 * 122], 1, 44100);
        var measured = new AudioPlayer { clip = song };
        var heard = new AudioPlayer();
        var text = new Text();
        host.Add("Measured", measured);
        host.Add("Heard", heard);
        // The length comes from the measured player and the time from the heard one, so the length
        // can be shown before the heard player has a clip.
        host.Add("Time", text, new SongTime { song = heard, lengthFrom = measured, text = text });
        host.Step();
        Assert.Equal("0:00 / 2:02", text.text);

        heard.clip = song;
        heard.Play();
        host.StepSeconds(61.5f);
        // 61.5 s reads 1:01, as part seconds are cut off.
        Assert.Equal("1:01 / 2:02", text.text);
    }
}
