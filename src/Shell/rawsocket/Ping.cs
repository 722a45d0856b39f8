using System.Net;
using System.Net.NetworkInformation;

namespace Verinet.Tcp;

/// <summary>One ICMP echo to the remote end of a raw client's connection. Blocks the calling thread until the reply or the default time-out.</summary>
public static class Ping
{
    private static readonly System.Net.NetworkInformation.Ping sender = new();

    // The one ping object takes one request at a time; callers on other threads wait their turn.
    private static readonly object _sending = new();

    /// <summary>
    /// The round trip in milliseconds when the reply reports success, 0 for any other reply status. A connection
    /// without a client or an IP remote end, and a failure of the ping facility, throw.
    /// </summary>
    public static long GetPint(ClientTcpSocket tcpConnection)
    {
        var reply = Echo(tcpConnection);
        return MillisecondsOf(reply.Status, reply.RoundtripTime);
    }

    /// <summary>The reply to one echo request to the connection's remote end.</summary>
    internal static PingReply Echo(ClientTcpSocket tcpConnection)
    {
        ArgumentNullException.ThrowIfNull(tcpConnection);
        var client = tcpConnection.TcpClient ?? throw new InvalidOperationException("the connection has no TCP client");
        if (client.Client.RemoteEndPoint is not IPEndPoint remote)
        {
            throw new InvalidOperationException("the connection has no IP remote end");
        }
        var target = TargetOf(remote.Address);
        lock (_sending)
        {
            return sender.Send(target);
        }
    }

    /// <summary>A dual-mode socket reports an IPv4 peer as ::ffff:a.b.c.d; the echo goes to a.b.c.d.</summary>
    internal static IPAddress TargetOf(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    internal static long MillisecondsOf(IPStatus status, long roundtripTime) => status == IPStatus.Success ? roundtripTime : 0;
}
