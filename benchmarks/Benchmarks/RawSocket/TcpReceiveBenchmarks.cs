/*
 * Times how fast bytes written by a loopback peer come out of the client socket's receive buffer.
 * Setup builds the wire bytes once and opens one connection that later invocations reuse. Each
 * invocation writes all of them from the benchmark thread, then blocks on an event while
 * OnReceive, on another thread, counts bytes and signals at the total.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Testing;
using network.protobuf;
using Verinet.Tcp;

namespace Benchmarks.RawSocket;

/// <summary>
/// The raw TCP client reading 64 MiB per invocation from a loopback peer into its 1 MiB block buffer: once with a
/// listener that empties the buffer after every read, once taking 64 KiB frames through <see cref="MsgFrameReader"/>.
/// Throughput = 64 MiB / mean time.
/// </summary>
[MedianColumn]
public class TcpReceiveBenchmarks
{
    private const int Total = 64 * 1024 * 1024;
    /// <summary>
    /// Header and payload together make 64 KiB, so 1,024 frames fill Total exactly; a frame length
    /// that did not divide it would make the last copy in Setup throw.
    /// </summary>
    private const int Payload = 64 * 1024 - MsgHeader.Size;

    private TestHost _host = null!;
    private TcpListener _listener = null!;
    private TcpClient _server = null!;
    private ClientTcpSocket _client = null!;
    private MsgFrameReader _reader = null!;
    private readonly ManualResetEventSlim _done = new();
    private byte[] _wire = null!;
    private long _received;
    private bool _framed;

    [Params(false, true)]
    public bool Framed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        EngineConsole.Reset();
        _framed = Framed;
        // Whole frames back to back, 64 MiB in all.
        var frame = new MsgSaving(ProtoID.cs_login, new MemoryStream(new byte[Payload]), 1).GetStreamToSend(null).ToArray();
        _wire = new byte[Total];
        for (var at = 0; at < Total; at += frame.Length)
        {
            frame.CopyTo(_wire, at);
        }
        // Port 0 lets the system pick a free port, readable from LocalEndpoint only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        var accept = _listener.AcceptTcpClientAsync();
        _client = new ClientTcpSocket();
        _reader = new MsgFrameReader(_client.ReceiveBuffer!);
        _client.OnReceiveBytes += OnReceive;
        var connected = new ManualResetEventSlim();
        _client.OnConnected += connected.Set;
        _client.Connect("127.0.0.1", ((IPEndPoint)_listener.LocalEndpoint).Port);
        if (!connected.Wait(TimeSpan.FromSeconds(10)))
        {
            throw new InvalidOperationException("the loopback connection did not open");
        }
        _server = accept.GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _server.Dispose();
        _listener.Stop();
        _host.Dispose();
    }

    [Benchmark]
    public long Receive64MiB()
    {
        _received = 0;
        // Count and event are cleared before the write, since OnReceive may signal before Write
        // returns.
        _done.Reset();
        _server.GetStream().Write(_wire);
        if (!_done.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new InvalidOperationException("the 64 MiB did not arrive");
        }
        return _received;
    }

    private void OnReceive(IBlockBuffer<byte> buffer)
    {
        if (_framed)
        {
            // One callback may bring several frames or only part of one, so this loops until no
            // whole frame is left.
            while (_reader.TryRead(out _, out var payload))
            {
                // Headers count too, otherwise the sum would stay below Total and the wait would
                // time out.
                _received += payload.Length + MsgHeader.Size;
            }
        }
        else
        {
            _received += buffer.Index;
            buffer.ReadFromHead(buffer.Index);
        }
        if (_received >= Total)
        {
            _done.Set();
        }
    }
}
