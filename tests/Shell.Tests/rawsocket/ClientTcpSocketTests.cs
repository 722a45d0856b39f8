using System.Collections.Concurrent;
using System.Net.Sockets;
using Engine.Testing;
using network.protobuf;
using Verinet.Tcp;

namespace Shell.Tests.rawsocket;

public sealed class ClientTcpSocketTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly RawTcpPeer _peer = new();
    private readonly ConcurrentQueue<string> _events = new();
    private readonly ConcurrentQueue<Exception> _failures = new();
    private int _callerThread;

    public ClientTcpSocketTests() => _callerThread = Environment.CurrentManagedThreadId;

    public void Dispose()
    {
        _peer.Dispose();
        _t.Dispose();
    }

    private ClientTcpSocket Client(int bufferSize = 1048576, Action<IBlockBuffer<byte>>? onReceive = null)
    {
        var client = new ClientTcpSocket(bufferSize);
        client.OnConnecting += () => _events.Enqueue(Environment.CurrentManagedThreadId == _callerThread ? "connecting" : "connecting elsewhere");
        client.OnConnected += () => _events.Enqueue("connected");
        client.OnDisconnected += () => _events.Enqueue("disconnected");
        client.OnException += e =>
        {
            _failures.Enqueue(e);
            _events.Enqueue("exception");
        };
        client.OnReceiveBytes += b =>
        {
            _events.Enqueue("received " + b.Index);
            onReceive?.Invoke(b);
        };
        return client;
    }

    private void WaitFor(Func<bool> condition, string what) => _t.StepUntilReceived(condition, () => true, what);

    private TcpClient Connected(ClientTcpSocket client)
    {
        var accept = _peer.Accept();
        // Counted, so a second connect waits for its own event and not the first one's.
        var connected = _events.Count(e => e == "connected");
        client.Connect("127.0.0.1", _peer.Port);
        WaitFor(() => accept.IsCompleted && _events.Count(e => e == "connected") > connected, "the connection");
        return accept.Result;
    }

    [Fact]
    public void ItConnectsAndTheListenerTakesWholeFramesAsTheyComplete()
    {
        var frames = new ConcurrentQueue<(ProtoID Id, uint Dlsn, byte[] Payload)>();
        MsgFrameReader? reader = null;
        using var client = Client(onReceive: b =>
        {
            reader ??= new MsgFrameReader(b);
            while (reader.TryRead(out var header, out var payload))
            {
                frames.Enqueue((header.id, header.dlsn, payload));
            }
        });
        using var server = Connected(client);
        Assert.Equal(["connecting", "connected"], _events);
        var stream = server.GetStream();

        var wire = new MemoryStream();
        new MsgSaving(ProtoID.sc_system_pay_type, new MemoryStream([1, 2, 3]), 7).GetStreamToSend(null).WriteTo(wire);
        new MsgSaving(ProtoID.cs_ping, new MemoryStream(), 8).GetStreamToSend(null).WriteTo(wire);
        new MsgSaving(ProtoID.cs_login, new MemoryStream(new byte[5000]), 9).GetStreamToSend(null).WriteTo(wire);
        var bytes = wire.ToArray();
        // In three pieces, cut inside the first header and inside the second: partial frames wait at the head.
        stream.Write(bytes, 0, 5);
        WaitFor(() => client.ReceiveBuffer!.Index == 5, "the first piece");
        Assert.Empty(frames);
        stream.Write(bytes, 5, 15);
        WaitFor(() => frames.Count == 1 && client.ReceiveBuffer!.Index == 7, "the first frame");
        stream.Write(bytes, 20, bytes.Length - 20);
        WaitFor(() => frames.Count == 3, "three frames");

        var got = frames.ToArray();
        Assert.Equal((ProtoID.sc_system_pay_type, 7u), (got[0].Id, got[0].Dlsn));
        Assert.Equal([1, 2, 3], got[0].Payload);
        Assert.Equal((ProtoID.cs_ping, 8u), (got[1].Id, got[1].Dlsn));
        Assert.Empty(got[1].Payload);
        Assert.Equal(5000, got[2].Payload.Length);
        Assert.Equal(0, client.ReceiveBuffer!.Index);
        Assert.Empty(_failures);
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void AListenerThatTakesNothingGetsTheFullBufferReportedAfterItsLastEvent()
    {
        using var client = Client(bufferSize: 64);
        using var server = Connected(client);

        server.GetStream().Write(new byte[64]);
        WaitFor(() => _failures.Count > 0, "the full-buffer failure");

        const string Burst = "收到的服务器数据过多，池子爆掉了...初始化的长度：64 当前容器:0";
        Assert.Equal(Burst, _failures.Single().Message);
        Assert.Equal(["received 64", "exception"], _events.Skip(2).Where(e => e is "received 64" or "exception"));
        Assert.Equal("received 64", _events.Skip(2).Last(e => e.StartsWith("received", StringComparison.Ordinal)));
        Assert.Contains("ReceiveCallbackErr:" + Burst, _t.Console.Errors.Select(e => e.Message));
        Assert.Equal(64, client.ReceiveBuffer!.Index);

        // No read is begun any more: more data stays unread and raises nothing.
        server.GetStream().Write(new byte[10]);
        _t.StepFrames(20);
        Assert.Single(_failures);
        Assert.NotNull(client.TcpClient);
    }

    [Fact]
    public void AServerThatClosesTheConnectionIsReportedAsADisconnect()
    {
        using var client = Client();
        var server = Connected(client);
        server.GetStream().Write([1, 2, 3]);
        WaitFor(() => client.ReceiveBuffer!.Index == 3, "the three bytes");

        server.Close();
        WaitFor(() => _events.Contains("disconnected"), "the disconnect");

        Assert.Null(client.TcpClient);
        Assert.Empty(_failures);
        // The buffer keeps what the listener left in it.
        Assert.Equal(3, client.ReceiveBuffer!.Index);
        client.Disconnect();
        Assert.Single(_events, "disconnected");
        Assert.IsType<InvalidOperationException>(_failures.Single());
    }

    [Fact]
    public async Task DisconnectClosesTheClientAndItsPendingReadEndsSilently()
    {
        using var client = Client();
        using var server = Connected(client);

        client.Disconnect();

        Assert.Null(client.TcpClient);
        Assert.Equal("disconnected", _events.Last());
        // The server sees the connection end; the client's read finds no client and reports nothing.
        var one = new byte[1];
        var read = server.GetStream().ReadAsync(one).AsTask();
        WaitFor(() => read.IsCompleted, "the server's end of stream");
        Assert.Equal(0, await read);
        _t.StepFrames(10);
        Assert.Empty(_failures);
        Assert.Single(_events, "disconnected");
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void DisconnectWithoutAConnectionRaisesOnlyTheFailureAndLogsNothing()
    {
        var client = Client();

        client.Disconnect();

        Assert.Equal(["exception"], _events);
        Assert.Empty(_t.Console.Entries);
        client.Dispose();
        Assert.Null(client.ReceiveBuffer);
        Assert.Null(client.SendBuffer);
    }

    [Fact]
    public void ARefusedConnectIsLoggedAndRaised()
    {
        using var client = Client();

        client.Connect("127.0.0.1", TestSupport.LoopbackServer.FreePort());
        WaitFor(() => _failures.Count > 0, "the refusal");

        Assert.Equal(["connecting", "exception"], _events);
        Assert.IsAssignableFrom<SocketException>(_failures.Single());
        Assert.StartsWith("ConnectCallback:", Assert.Single(_t.Console.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AConnectThatCannotBeginFailsOnTheCallersThread()
    {
        using var client = Client();

        client.Connect("127.0.0.1", 70000);

        Assert.Equal(["connecting", "exception"], _events);
        Assert.IsType<ArgumentOutOfRangeException>(_failures.Single());
        Assert.StartsWith("Connect:", Assert.Single(_t.Console.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ASecondConnectClosesTheFirstClientAndIgnoresItsCallbacks()
    {
        using var client = Client();
        using var first = Connected(client);
        var firstClient = client.TcpClient;

        using var second = Connected(client);

        Assert.NotSame(firstClient, client.TcpClient);
        var one = new byte[1];
        var read = first.GetStream().ReadAsync(one).AsTask();
        WaitFor(() => read.IsCompleted, "the first connection's end");
        Assert.Equal(0, await read);

        second.GetStream().Write([9, 9]);
        WaitFor(() => client.ReceiveBuffer!.Index == 2, "bytes over the second connection");
        Assert.Empty(_failures);
        Assert.DoesNotContain("disconnected", _events);
        Assert.Equal(2, _events.Count(e => e == "connected"));
    }
}
