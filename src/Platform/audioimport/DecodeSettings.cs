namespace Duskride.Platform.AudioImport;

/// <summary>
/// How one decode is spread over threads. Tests and benchmarks shrink the chunks so that short
/// fixtures are cut into many pieces too; the game uses <see cref="Default"/>. With <see cref="Early"/> set,
/// decoders that can hand the song over before it is whole do so.
/// </summary>
internal sealed record DecodeSettings(int Threads, int ChunkBytes = 0, EarlyHandOver? Early = null)
{
    public static DecodeSettings Default => new(ParallelChunks.DefaultThreads);

    public static DecodeSettings SingleThreaded => new(1);

    /// <summary>The chunk size to aim for: the decoder's own choice unless overridden.</summary>
    public int ChunkBytesOr(int decoderDefault) => ChunkBytes > 0 ? ChunkBytes : decoderDefault;

    /// <summary>The sample buffer: zeroed when it is handed over before it is full, else left as the OS gives it.</summary>
    public float[] NewSamples(int count) => Early is null ? GC.AllocateUninitializedArray<float>(count) : new float[count];
}
