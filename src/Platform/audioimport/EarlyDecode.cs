namespace Duskride.Platform.AudioImport;

/// <summary>
/// A decode that may have handed its song over before the end: <see cref="First"/> is the song (or the reason it
/// cannot play) at the hand-over, and <see cref="Whole"/> completes with the finished decode, which can still fail
/// on damage found past the opening. When the song came whole, both are the same result.
/// </summary>
public sealed record EarlyDecode(DecodeResult First, Task<DecodeResult> Whole)
{
    /// <summary>Samples are still being written into <see cref="First"/>'s buffer.</summary>
    public bool StillDecoding => !Whole.IsCompleted;
}
