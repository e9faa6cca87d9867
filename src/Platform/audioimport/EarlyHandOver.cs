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

    public void LeadDecoded(DecodedAudio audio) => _lead.TrySetResult(audio);
}
