using NVorbis.Contracts;

namespace Duskride.Platform.AudioImport;

/// <summary>
/// Feeds the packaged decoder the three header packets and then the audio packets of one chunk.
/// Packets carry no granule positions or end marks: the importer does all trimming itself, so
/// the decoder's output is the same plain run of samples for every chunk.
/// </summary>
internal sealed class VorbisPacketProvider : IPacketProvider
{
    private readonly OggStream _stream;
    private readonly int _end;
    private int _next;
    private int _headersServed;
    private IPacket? _peeked;

    /// <param name="firstAudio">Index into the stream's packets of the first audio packet to serve.</param>
    /// <param name="end">Index one past the last audio packet to serve.</param>
    public VorbisPacketProvider(OggStream stream, int firstAudio, int end)
    {
        _stream = stream;
        _end = end;
        _next = firstAudio;
    }

    public bool CanSeek => false;

    public int StreamSerial => 0;

    public IPacket? GetNextPacket()
    {
        var packet = _peeked ?? Make();
        _peeked = null;
        if (packet is not null)
        {
            if (_headersServed < 3)
            {
                _headersServed++;
            }
            else
            {
                _next++;
            }
        }
        return packet;
    }

    public IPacket? PeekNextPacket() => _peeked ??= Make();

    public long GetGranuleCount() => 0;

    public long SeekTo(long granulePos, int preRoll, GetPacketGranuleCount getPacketGranuleCount) =>
        throw new NotSupportedException("Chunks are decoded front to back.");

    private VorbisPacket? Make()
    {
        if (_headersServed == 1)
        {
            var empty = VorbisHeaders.EmptyComments;
            return new VorbisPacket(empty, 0, empty.Length);
        }
        var index = _headersServed < 3 ? _headersServed : _next;
        if (_headersServed >= 3 && index >= _end)
        {
            return null;
        }
        var p = _stream.Packets[index];
        return new VorbisPacket(_stream.Data, p.Offset, p.Length);
    }
}
