namespace Duskride.Platform.AudioImport;

/// <summary>
/// One packet of a logical Ogg stream: its bytes in the stream's packet buffer, and the page's
/// granule position when it is the last packet to end on its page (otherwise -1).
/// </summary>
internal readonly record struct OggPacket(int Offset, int Length, long Granule);
