/*
 * Exercises the cache that reads song tags in the background. Want asks for a path and Get returns
 * null until its read has ended, so the tests poll through WaitFor. Reader and ReadLimit can be
 * replaced, which lets a test hold one read open and watch the others go on.
 */
using Duskride.Platform.FileBrowser;

namespace Duskride.Platform.Tests.FileBrowser;

public sealed class SongTagCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("duskride-tags-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Asks again on each round until an answer is there, and fails after ten seconds instead of
    /// looping for ever.
    /// </summary>
    private static SongInfo WaitFor(SongTagCache cache, string path)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        SongInfo? info;
        while ((info = cache.Get(path)) is null)
        {
            Assert.True(DateTime.UtcNow < deadline, "the tags were not read");
            cache.Want(path);
            Thread.Sleep(1);
        }
        return info;
    }

    [Fact]
    public void The_length_of_a_wav_file_is_read_and_odd_files_give_no_tags_rather_than_an_error()
    {
        var wav = Path.Combine(_dir, "two seconds.wav");
        var rate = 8000;
        // 16,000 mono samples at 8000 per second last two seconds.
        Duskride.Runtime.TestWav.Write(wav, 1, rate, new short[rate * 2]);
        var noise = Path.Combine(_dir, "noise.mp3");
        // A fixed formula gives the same noise on each run.
        File.WriteAllBytes(noise, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 131 % 256))]);
        var empty = Path.Combine(_dir, "empty.flac");
        File.WriteAllBytes(empty, []);

        var cache = new SongTagCache();
        var seconds = WaitFor(cache, wav).Seconds;
        Assert.NotNull(seconds);
        Assert.Equal(2.0, seconds.Value, 2);
        Assert.Equal(SongInfo.None, WaitFor(cache, empty));
        Assert.Null(WaitFor(cache, noise).Title);
        Assert.Equal(SongInfo.None, WaitFor(cache, Path.Combine(_dir, "missing.ogg")));
    }

    [Fact]
    public void A_file_whose_read_never_ends_costs_only_its_own_row()
    {
        using var release = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        var cache = new SongTagCache
        {
            ReadLimit = TimeSpan.FromMilliseconds(100),
            Reader = path =>
            {
                if (path.EndsWith("stuck.mp3", StringComparison.Ordinal))
                {
                    started.Set();
                    release.Wait();
                }
                return new SongInfo(Path.GetFileNameWithoutExtension(path), null, null);
            },
        };
        try
        {
            cache.Want("/music/stuck.mp3");
            // Makes sure the stuck read is under way before the next song is asked for.
            Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
            cache.Want("/music/next.mp3");

            Assert.Equal("next", WaitFor(cache, "/music/next.mp3").Title);
            // Still null, not SongInfo.None: an unfinished read is kept apart from a file without
            // tags.
            Assert.Null(cache.Get("/music/stuck.mp3"));
        }
        finally
        {
            // Runs even when a check fails, so the blocked reader is let go.
            release.Set();
        }
        // When the slow read ends after all, its row gets its tags.
        Assert.Equal("stuck", WaitFor(cache, "/music/stuck.mp3").Title);
    }

    [Fact]
    public async Task A_named_pipe_gives_no_tags_at_once_instead_of_holding_the_worker()
    {
        var pipe = Path.Combine(_dir, "pipe.mp3");
        OddFolders.CreatePipe(pipe);

        // Read blocks its caller, so it runs on another thread and the wait can time out.
        var tags = await Task.Run(() => Duskride.Platform.AudioImport.SongTags.Read(pipe)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(Duskride.Platform.AudioImport.SongTags.None, tags);
    }
}
