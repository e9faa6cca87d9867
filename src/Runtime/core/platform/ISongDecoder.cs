namespace Duskride.Runtime;

/// <summary>Decodes a player's song file; runs on a worker thread and never throws for bad data.</summary>
public interface ISongDecoder
{
    SongDecodeResult Decode(string path, CancellationToken cancellation);

    /// <summary>
    /// Like <see cref="Decode"/>, but may return the clip once its opening is decoded while the rest fills in ahead of
    /// the play position: the clip's <see cref="AudioClip.ImportComplete"/> says when every sample is in, and the
    /// result's <see cref="SongDecodeResult.Remaining"/> gives the reason should the rest turn out unreadable.
    /// </summary>
    SongDecodeResult DecodeEarly(string path, CancellationToken cancellation) => Decode(path, cancellation);
}
