using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using DevServer.Game;
using Engine.Core;
using Engine.Net;
using Engine.Testing;
using network.protobuf;

namespace Benchmarks.Network;

/// <summary>
/// Memory of the receiving side, one cold run per case in a process of its own: a flood of 400,000 small garbage
/// frames from the loopback game server into the client's connection and pump (the target is a peak under 200 MB for
/// the whole process, server included), and one 64 MiB binary message into a bare WebSocket (the target is a peak
/// within about twice the message). Each prints the process's peak working set and the bytes allocated.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class ReceiveMemoryBenchmarks
{
    private const int FloodFrames = 400_000;
    private const int LargeMessageBytes = 64 * 1024 * 1024 - 1024;

    [Benchmark]
    public void FloodOfGarbageFrames()
    {
        using var host = new TestHost();
        EngineConsole.RemoveSink(host.Console);
        var server = GameServer.Start();
        try
        {
            ClientNetwork.ResetForTests();
            var client = ClientNetwork.Instance;
            var ready = false;
            client.onHandshakeReady = () => ready = true;
            client.Connect(server.Url);
            Pump(host, client, () => ready);
            var session = server.SessionAsync(0).GetAwaiter().GetResult();
            var flood = Task.Run(async () =>
            {
                for (var i = 0; i < FloodFrames; i++)
                {
                    await session.SendBadFrameAsync(BadFrame.ShorterThanBlock);
                }
            });
            // The pump stops for the frame at every dropped frame, so the queue drains one a frame.
            Pump(host, client, () => flood.IsCompleted && client.QueuedCount == 0 || !client.IsConnected());
            Report($"flood of {FloodFrames} frames (connected at the end: {client.IsConnected()})");
            client.CloseSocket();
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    [Benchmark]
    public void OneLargeMessage()
    {
        using var host = new TestHost();
        var server = GameServer.Start();
        try
        {
            using var socket = new WebSocket(new Uri(server.Url));
            byte[]? received = null;
            socket.BinaryReceived += b => received = b;
            socket.Connect();
            Pump(host, null, () => socket.Status == WebSocketStatus.Open);
            var session = server.SessionAsync(0).GetAwaiter().GetResult();
            var before = GC.GetTotalAllocatedBytes(precise: true);
            // The key frame comes first; the large message after it.
            Pump(host, null, () => received is not null);
            received = null;
            var payload = new byte[LargeMessageBytes];
            var peakBefore = PeakMiB();
            // Framed and encrypted by the server: a little longer than the payload.
            _ = Task.Run(() => session.SendAsync(1234, payload));
            Pump(host, null, () => received is { Length: > LargeMessageBytes });
            Report($"one message of {received!.Length} bytes: peak before it {peakBefore} MiB; " +
                $"{(GC.GetTotalAllocatedBytes(precise: true) - before) / (1024 * 1024)} MiB allocated while it was sent and came in (the server's frame and cipher copies included)");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static void Pump(TestHost host, ClientNetwork? client, Func<bool> until)
    {
        for (var frame = 0; frame < 2_000_000 && !until(); frame++)
        {
            host.Step();
            client?.Update();
            if (frame % 64 == 0)
            {
                Thread.Sleep(1);
            }
        }
    }

    private static long PeakMiB()
    {
        using var process = Process.GetCurrentProcess();
        return process.PeakWorkingSet64 / (1024 * 1024);
    }

    private static void Report(string what) => Console.WriteLine($"// {what}: peak working set {PeakMiB()} MiB");
}
