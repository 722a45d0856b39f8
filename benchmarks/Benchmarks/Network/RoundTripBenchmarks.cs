using BenchmarkDotNet.Attributes;
using DevServer.Game;
using Engine.Core;
using Engine.Testing;
using network.protobuf;

namespace Benchmarks.Network;

/// <summary>
/// One <c>cs_ping</c> out through <see cref="ClientNetwork"/> and its <c>sc_pong</c> back through the receive handler,
/// against the development game server on loopback: framing, AES both ways, the socket's threads, and frames run
/// back to back (each pumps the socket's events and the client) until the pong arrives.
/// </summary>
[MedianColumn]
public class RoundTripBenchmarks
{
    private const uint PingId = 1;
    private const uint PongId = 1001;
    private const int MaxFrames = 1_000_000;

    private TestHost _host = null!;
    private GameServer _server = null!;
    private ClientNetwork _net = null!;
    private int _pongs;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        EngineConsole.Reset();
        _server = GameServer.Start();
        _net = new ClientNetwork();
        var ready = false;
        _net.onHandshakeReady = () => ready = true;
        LuaProtobufBridge.ListenReceive((id, _) =>
        {
            if (id == PongId)
            {
                _pongs++;
            }
        });
        _net.Connect(_server.Url);
        Pump(() => ready, "the handshake");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _net.CloseSocket();
        LuaProtobufBridge.ListenReceive(null);
        _server.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void PingPong()
    {
        var expected = _pongs + 1;
        _net.Send(new NetworkMessage(PingId, []));
        Pump(() => _pongs == expected, "the pong");
    }

    private void Pump(Func<bool> done, string what)
    {
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            if (done())
            {
                return;
            }
            _host.Step();
            _net.Update();
        }
        throw new InvalidOperationException(what + " did not arrive within " + MaxFrames + " frames");
    }
}
