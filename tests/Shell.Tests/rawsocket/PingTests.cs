/*
 * Checks which address Ping echoes, which round-trip time it reports, and what it does with live
 * and missing connections. The theories feed fixed values to TargetOf and MillisecondsOf. The
 * facts go through a ClientTcpSocket: one connects over loopback to a RawTcpPeer and steps the
 * TestHost until the accept completes, the other leaves the client absent or unconnected.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine.Testing;
using Verinet.Tcp;

namespace Shell.Tests.rawsocket;

public sealed class PingTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly RawTcpPeer _peer = new();

    public void Dispose()
    {
        _peer.Dispose();
        _t.Dispose();
    }

    [Theory]
    [InlineData("::ffff:127.0.0.1", "127.0.0.1")]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("::1", "::1")]
    public void AnIpv4MappedPeerIsPingedAtItsIpv4Address(string remote, string target) =>
        Assert.Equal(IPAddress.Parse(target), Verinet.Tcp.Ping.TargetOf(IPAddress.Parse(remote)));

    /// <summary>
    /// A round trip counts only with Success: 12 stays 12, while a timeout that also carries 12
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(IPStatus.Success, 12, 12)]
    [InlineData(IPStatus.TimedOut, 12, 0)]
    [InlineData(IPStatus.DestinationHostUnreachable, 3, 0)]
    [InlineData(IPStatus.TtlExpired, 3, 0)]
    public void OnlyASuccessfulReplyCountsItsRoundTrip(IPStatus status, long roundTrip, long expected) =>
        Assert.Equal(expected, Verinet.Tcp.Ping.MillisecondsOf(status, roundTrip));

    [Fact]
    public void ADualModeConnectionToAnIpv4PeerIsAnswered()
    {
        // A dual-mode socket names its IPv4 peer ::ffff:127.0.0.1, which no echo reaches unmapped.
        using var connection = new ClientTcpSocket(1024) { TcpClient = new TcpClient(AddressFamily.InterNetworkV6) };
        connection.TcpClient.Client.DualMode = true;
        // Starting the accept also registers the accepted client with the peer, whose Dispose
        // closes it.
        var accept = _peer.Accept();
        connection.TcpClient.Connect(IPAddress.Loopback, _peer.Port);
        _t.StepUntilReceived(() => accept.IsCompleted, () => true, "the accept");
        // Guards the setup: with a plain IPv4 remote address the echo below would succeed without
        // needing the unmapping.
        Assert.True(((IPEndPoint)connection.TcpClient.Client.RemoteEndPoint!).Address.IsIPv4MappedToIPv6);

        var reply = Verinet.Tcp.Ping.Echo(connection);

        Assert.Equal(IPStatus.Success, reply.Status);
        Assert.True(Verinet.Tcp.Ping.GetPint(connection) >= 0);
    }

    [Fact]
    public void AConnectionWithoutAClientOrRemoteEndFails()
    {
        using var never = new ClientTcpSocket(16);
        Assert.Throws<InvalidOperationException>(() => Verinet.Tcp.Ping.GetPint(never));

        // Here a client exists but has no remote end. ThrowsAny takes whatever exception type that
        // raises, unlike the exact InvalidOperationException above.
        using var unconnected = new ClientTcpSocket(16) { TcpClient = new TcpClient() };
        Assert.ThrowsAny<Exception>(() => Verinet.Tcp.Ping.GetPint(unconnected));
    }
}
