namespace Duskride.Platform.AudioImport;

/// <summary>
/// Lets a decode hand its song over once the opening seconds are in, while the rest goes on filling the same
/// buffer ahead of the play position. A decoder that can do this decodes <see cref="LeadFrames"/> as a chunk of its
/// own, first, into a zeroed buffer (so what is not decoded yet plays as silence, never as stale memory), and
/// calls <see cref="LeadDecoded"/>. One that cannot simply never calls it, and the song is handed over whole.
/// </summary>
internal sealed class EarlyHandOver(double leadSeconds)
{
    private readonly TaskCompletionSource<DecodedAudio> _lead = new();

    /// <summary>Completes with the song, still filling, once its opening is decoded.</summary>
    public Task<DecodedAudio> Lead => _lead.Task;

    /// <summary>
    /// The opening to decode first, in frames at <paramref name="sampleRate"/>; 0 for a song so short that handing it
    /// over early gains nothing.
    /// </summary>
    public long LeadFrames(long frames, int sampleRate)
    {
        var leadFrames = (long)(leadSeconds * sampleRate);
        return frames >= 8 * leadFrames ? leadFrames : 0;
    }

    /// <summary>
    /// Threads for the rest of a song once its opening is handed over: one per half-minute of song, at least two. The
    /// player no longer waits, so more would only add memory (each thread's stack and buffers, each Vorbis run's
    /// tables, more garbage in flight) and take cores from the frame loop; the song is still whole long before the
    /// play position gets far.
    /// </summary>
    public static int RestThreads(long frames, int sampleRate, int threads) =>
        Math.Clamp((int)(frames / (30L * sampleRate)), Math.Min(2, threads), threads);

    public void LeadDecoded(DecodedAudio audio) => _lead.TrySetResult(audio);
}
