/*
 * Checks that a song's hash waits for the whole song: hashing a clip whose import is unfinished
 * must block, then give the same key as a clip built from the finished samples.
 */
using Duskride.Game.Songs;
using Duskride.Runtime;

namespace Duskride.Game.Tests.Songs;

public sealed class SongHashTests
{
    [Fact]
    public async Task A_song_still_filling_in_is_keyed_by_its_finished_samples_not_by_how_far_the_decode_had_got()
    {
        var finished = Enumerable.Range(0, 4000).Select(i => MathF.Sin(i * 0.01f)).ToArray();
        var samples = new float[finished.Length];
        // Left incomplete, this task marks the clip as still being decoded.
        var whole = new TaskCompletionSource();
        var filling = new AudioClip("song", samples, 2, 44100) { ImportComplete = whole.Task };

        var hashing = Task.Run(() => SongHash.Of(filling));
        // However fast the machine, the key cannot come before the song is whole.
        var first = await Task.WhenAny(hashing, Task.Delay(200));
        Assert.NotSame(hashing, first);

        // The samples must be in place before the task completes, because completion lets the
        // waiting hash read them.
        finished.CopyTo(samples);
        whole.SetResult();

        Assert.Equal(SongHash.Of(new AudioClip("song", finished, 2, 44100)), await hashing);
    }
}
