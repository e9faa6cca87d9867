/*
 * Checks what SongTags.Read reports for tagged, untagged and unreadable paths. Problems with a
 * path are expected to come back as SongTags.None and not as an exception, so the last test
 * compares results directly.
 */
using Duskride.Platform.AudioImport;

namespace Duskride.Platform.Tests.AudioImport;

public class SongTagsTests
{
    [Theory]
    [InlineData("tagged.flac")]
    [InlineData("mono-22050.ogg")]
    [InlineData("mono-48000-in-ogg.ogg")]
    [InlineData("stereo-44100-vbr-id3.mp3")]
    public void Tagged_songs_show_title_artist_and_length(string name)
    {
        var tags = SongTags.Read(Fixtures.PathOf(name));

        Assert.Equal(("Sweep Song", "Duskride Tests"), (tags.Title, tags.Artist));
        // The range leaves room for formats whose length is not exactly that of the source audio.
        Assert.InRange(tags.Duration!.Value.TotalSeconds, 0.4, 0.7);
    }

    [Fact]
    public void Untagged_song_has_its_length_only()
    {
        var tags = SongTags.Read(Fixtures.PathOf("pcm16-stereo-44100.wav"));

        Assert.Equal((null, null), (tags.Title, tags.Artist));
        Assert.Equal(TimeSpan.FromSeconds(0.5), tags.Duration);
    }

    [Fact]
    public void Unreadable_files_have_no_tags()
    {
        // A fresh name keeps parallel runs from sharing the file, which is deleted even when an
        // assertion fails.
        var noise = Path.Combine(Path.GetTempPath(), $"duskride-{Guid.NewGuid():N}.mp3");
        var bytes = new byte[4096];
        new Random(5).NextBytes(bytes);
        File.WriteAllBytes(noise, bytes);
        try
        {
            Assert.Equal(SongTags.None, SongTags.Read(noise));
            // A missing file and a folder fail at opening, before there is any content to parse.
            Assert.Equal(SongTags.None, SongTags.Read(Path.Combine(Fixtures.Folder, "missing.ogg")));
            Assert.Equal(SongTags.None, SongTags.Read(Fixtures.Folder));
        }
        finally
        {
            File.Delete(noise);
        }
    }
}
