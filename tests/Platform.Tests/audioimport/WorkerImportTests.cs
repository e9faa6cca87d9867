/*
 * Runs the decoder through its asynchronous calls: one song must come back complete, and the
 * warm-up must finish.
 */
using Duskride.Platform.AudioImport;

namespace Duskride.Platform.Tests.AudioImport;

public class WorkerImportTests
{
    [Fact]
    public async Task Decode_async_hands_over_the_finished_song()
    {
        var result = await AudioDecoder.DecodeAsync(Fixtures.PathOf("stereo-44100-cbr.mp3"));

        Assert.True(result.Succeeded, result.Message);
        Assert.Equal(TimeSpan.FromSeconds(0.5), result.Audio.Duration);
    }

    [Fact]
    public async Task Warm_up_clips_are_there_and_decode()
    {
        // Decoding the clips directly makes a bad one fail here, apart from the warm-up.
        Assert.All(DecoderWarmUp.Clips(), clip => Fixtures.Decode(clip));

        await AudioDecoder.WarmUpAsync();
    }
}
