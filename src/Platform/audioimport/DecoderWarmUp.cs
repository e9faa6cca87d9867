namespace Duskride.Platform.AudioImport;

/// <summary>
/// Gets the packaged Vorbis, Opus and MPEG decoders compiled to optimised code before a player's first
/// song. The runtime first runs new code unoptimised and recompiles a method only after some
/// 30 calls, so a 3-minute song imported first thing takes about three times as long as later
/// ones; decoding three tiny clips 40 times each moves that cost to a moment the player does not
/// wait on.
/// </summary>
internal static class DecoderWarmUp
{
    private const int Rounds = 40;

    public static byte[][] Clips() => [Clip("warmup.ogg"), Clip("warmup.opus"), Clip("warmup.mp3")];

    public static void Run(CancellationToken ct)
    {
        var clips = Clips();
        for (var round = 0; round < Rounds && !ct.IsCancellationRequested; round++)
        {
            foreach (var clip in clips)
            {
                AudioDecoder.Decode(clip, "warm-up", DecodeSettings.SingleThreaded, ct);
            }
        }
    }

    private static byte[] Clip(string name)
    {
        using var resource = typeof(DecoderWarmUp).Assembly.GetManifestResourceStream("Duskride.Platform.AudioImport." + name)
            ?? throw new InvalidOperationException($"The warm-up clip {name} is missing from the assembly; check the EmbeddedResource items.");
        using var copy = new MemoryStream();
        resource.CopyTo(copy);
        return copy.ToArray();
    }
}
