/*
 * Connects a WebSocket to a local peer that misbehaves and checks that the client stays within its
 * limits. Record must subscribe before Connect; it collects events as text and binary messages as
 * arrays, which the assertions then read. Those events are raised only while the test host steps
 * frames, so a test can let data pile up by not stepping.
 */
using Engine.Net;
using Engine.Testing;

namespace Engine.Tests.Net;

/// <summary>What a server that ignores pings, floods, or sends one large message must not do to the client.</summary>
public sealed class WebSocketBoundsTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<IDisposable> _owned = new();
    private readonly List<string> _events = new();
    private readonly List<byte[]> _binary = new();

    public void Dispose()
    {
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }
        _t.Dispose();
    }

    [Fact]
    public void Data_from_a_server_that_ignores_pings_keeps_the_connection_and_the_silence_after_it_ends_it()
    {
        // The last frame leaves about 4.4 s after the first, so a client that counted only ping
        // answers as life would have given up long before.
        const int frames = 12;
        var peer = Own(new WebSocketPeer { AnswerPings = false });
        var sent = 0;
        // Data every 400 ms for 4.8 s, far past ping interval + close time (1 s), pings every 100 ms unanswered, then silence.
        peer.Accepted = c => Task.Run(async () =>
        {
            for (var i = 0; i < frames; i++)
            {
                c.SendBinary([(byte)i]);
                Interlocked.Increment(ref sent);
                await Task.Delay(400);
            }
        });
        var socket = Open(peer.Url, TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(900));

        _t.StepUntilArrived(() => _binary.Count == frames, "every data frame", maxFrames: 6000);
        Assert.Equal(WebSocketStatus.Open, socket.Status);
        _t.StepUntilArrived(() => socket.Status == WebSocketStatus.Closed, "the time-out after the data stopped", maxFrames: 6000);

        // Without this the test could pass on a connection that was never pinged.
        Assert.True(peer.Connections[0].Pings >= 1, "the transport pinged");
        Assert.Equal(Enumerable.Range(0, frames).Select(i => (byte)i), _binary.Select(b => b[0]));
        Assert.Equal("error " + WebSocket.NoMessageTimeoutText, _events[^1]);
        Assert.Single(_events, e => e.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Messages_past_the_queue_bound_clear_the_queue_and_end_the_connection_with_an_error()
    {
        var peer = Own(new WebSocketPeer());
        peer.Accepted = c =>
        {
            for (var i = 0; i < 1000; i++)
            {
                c.SendBinary(new byte[100]);
            }
        };
        // Built by hand because Open sets no bounds. Each message of 100 bytes is well under the
        // message limit, so only the queue bound can trip: the flood totals 100,000 bytes against
        // 10,000.
        var socket = new WebSocket(new Uri(peer.Url)) { MaxMessageBytes = 1000, MaxQueuedBytes = 10_000 };
        Own(socket);
        Record(socket);
        socket.Connect();

        // No frame runs, so nothing is raised while the flood arrives: the queue fills.
        Assert.True(SpinWait.SpinUntil(() => peer.Connections.Count == 1 && peer.Connections[0].ClientCloseStatus is not null, TimeSpan.FromSeconds(30)),
            "the client closes the flooded connection");
        _t.StepUntilArrived(() => socket.Status == WebSocketStatus.Closed, "the error event");

        // 1008 is the WebSocket close code for a policy violation.
        Assert.Equal(1008, peer.Connections[0].ClientCloseStatus);
        Assert.StartsWith("error more than 10000 bytes of received messages waited to be handled", _events[^1]);
        // The integer division gives 60, so at most 60 messages may have been raised, out of the
        // 1000 sent.
        Assert.True(_binary.Count < 10_000 / 164 + 1, $"{_binary.Count} messages raised");
    }

    /// <summary>
    /// The lengths are a single byte, exactly 64 KiB, one byte more, and 196,603 bytes, five short
    /// of three times 64 KiB.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(64 * 1024)]
    [InlineData(64 * 1024 + 1)]
    [InlineData(3 * 64 * 1024 - 5)]
    public void A_message_across_receive_chunks_arrives_whole_and_the_next_one_after_it(int length)
    {
        // Neighbouring bytes differ (7, 38, 69 and so on), so a lost or doubled byte would show.
        var first = Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray();
        var peer = Own(new WebSocketPeer());
        peer.Accepted = c =>
        {
            c.SendBinary(first);
            c.SendBinary([42]);
        };
        Open(peer.Url, TimeSpan.Zero, TimeSpan.Zero);

        _t.StepUntilArrived(() => _binary.Count == 2, "both messages");

        Assert.Equal(first, _binary[0]);
        Assert.Equal([42], _binary[1]);
    }

    private WebSocket Open(string url, TimeSpan pingInterval, TimeSpan closeTimeout)
    {
        var socket = Own(new WebSocket(new Uri(url), pingInterval, closeTimeout));
        Record(socket);
        socket.Connect();
        return socket;
    }

    private void Record(WebSocket socket)
    {
        socket.Opened += () => _events.Add("open");
        // The array is kept without copying, so a buffer reused by the socket would spoil earlier
        // entries.
        socket.BinaryReceived += b => _binary.Add(b);
        socket.Closed += (code, reason) => _events.Add($"closed {code} {reason}");
        socket.Error += e => _events.Add("error " + (e?.Message ?? "none"));
    }

    /// <summary>
    /// Registers the object for Dispose, which works in order of registration: the peer goes before
    /// the socket, and the host last.
    /// </summary>
    private T Own<T>(T disposable)
        where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }
}
