using Duskride.Platform.AudioImport;

namespace Duskride.Platform.Tests.AudioImport;

public class WorkerImportTests
{
    [Fact]
    public async Task DecodeAsyncHandsOverTheFinishedSong()
    {
        var result = await AudioDecoder.DecodeAsync(Fixtures.PathOf("stereo-44100-cbr.mp3"));

        Assert.True(result.Succeeded, result.Message);
        Assert.Equal(TimeSpan.FromSeconds(0.5), result.Audio.Duration);
    }

    [Fact]
    public async Task WarmUpClipsAreThereAndDecode()
    {
        Assert.All(DecoderWarmUp.Clips(), clip => Fixtures.Decode(clip));

        await AudioDecoder.WarmUpAsync();
    }
}
