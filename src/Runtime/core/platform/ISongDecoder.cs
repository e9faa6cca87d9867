namespace Duskride.Runtime;

/// <summary>Decodes a player's song file; runs on a worker thread and never throws for bad data.</summary>
public interface ISongDecoder
{
    SongDecodeResult Decode(string path, CancellationToken cancellation);
}
