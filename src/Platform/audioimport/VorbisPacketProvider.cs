using NVorbis.Contracts;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// Feeds the packaged decoder the three header packets and then the audio packets of one chunk.
/// Packets carry no granule positions or end marks: the importer does all trimming itself, so
/// the decoder's output is the same plain run of samples for every chunk.
/// </summary>
internal sealed class VorbisPacketProvider : IPacketProvider
{
    private readonly OggStream stream;
    private readonly int end;
    private int next;
    private int headersServed;
    private IPacket? peeked;

    /// <param name="firstAudio">Index into the stream's packets of the first audio packet to serve.</param>
    /// <param name="end">Index one past the last audio packet to serve.</param>
    public VorbisPacketProvider(OggStream stream, int firstAudio, int end)
    {
        this.stream = stream;
        this.end = end;
        next = firstAudio;
    }

    public bool CanSeek => false;

    public int StreamSerial => 0;

    public IPacket? GetNextPacket()
    {
        var packet = peeked ?? Make();
        peeked = null;
        if (packet is not null)
        {
            if (headersServed < 3)
            {
                headersServed++;
            }
            else
            {
                next++;
            }
        }
        return packet;
    }

    public IPacket? PeekNextPacket() => peeked ??= Make();

    public long GetGranuleCount() => 0;

    public long SeekTo(long granulePos, int preRoll, GetPacketGranuleCount getPacketGranuleCount) =>
        throw new NotSupportedException("Chunks are decoded front to back.");

    private VorbisPacket? Make()
    {
        if (headersServed == 1)
        {
            var empty = VorbisHeaders.EmptyComments;
            return new VorbisPacket(empty, 0, empty.Length);
        }
        var index = headersServed < 3 ? headersServed : next;
        if (headersServed >= 3 && index >= end)
        {
            return null;
        }
        var p = stream.Packets[index];
        return new VorbisPacket(stream.Data, p.Offset, p.Length);
    }
}
