using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Duskride.HighScores;

/// <summary>
/// Whose rate limit a request counts against: one client address, kept apart for submissions and
/// reads. IPv6 clients are grouped by their /64, since one machine usually owns a whole /64.
/// </summary>
internal readonly record struct ClientPartition(bool Submissions, UInt128 Client)
{
    public static ClientPartition For(bool submissions, IPAddress? address)
    {
        if (address is null)
            return new ClientPartition(submissions, UInt128.Zero);
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();

        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out var written);
        if (address.AddressFamily == AddressFamily.InterNetwork)
            return new ClientPartition(submissions, new UInt128(0, 0xFFFF_0000_0000UL | BinaryPrimitives.ReadUInt32BigEndian(bytes)));
        return new ClientPartition(submissions, new UInt128(BinaryPrimitives.ReadUInt64BigEndian(bytes[..Math.Min(written, 8)]), 0));
    }
}
