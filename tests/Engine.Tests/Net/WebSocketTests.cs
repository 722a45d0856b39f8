/*
 * Runs the engine's WebSocket against an in-process WebSocketPeer and checks its events, sends,
 * closing, pings and certificate checks. Open builds a socket, turns its events into short strings
 * in the shared _events list and connects; a test then steps frames until a condition holds and
 * compares the strings. Because the log is shared, it also shows the order between events of
 * different sources, such as a message and a behaviour's update. Peers and sockets go through Own,
 * and Dispose releases them before the host.
 */
using System.Text;
using Engine.Core;
using Engine.Net;
using Engine.Testing;

namespace Engine.Tests.Net;

public sealed class WebSocketTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// Disposed in the order they were added, so a peer that was registered before its client
    /// socket also goes first.
    /// </summary>
    private readonly List<IDisposable> _owned = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Sticky: one event raised off the main thread sets it for the rest of the test.
    /// </summary>
    private bool _offMainThread;

    public void Dispose()
    {
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }
        _t.Dispose();
    }

    [Fact]
    public void Messages_cross_both_ways_in_order_and_every_event_is_raised_on_the_main_thread()
    {
        var peer = Own(new WebSocketPeer());
        peer.Accepted = c =>
        {
            c.SendBinary([1, 2, 3]);
            c.SendText("héllo");
            // 70,000 bytes is more than the 65,535 that a 16-bit WebSocket frame length can hold,
            // so this message exercises the long form as well as the order.
            c.SendBinary(new byte[70_000]);
        };
        var socket = Open(peer.Url);

        // Four entries are the open event plus the three messages.
        _t.StepUntilArrived(() => _events.Count >= 4, "the three messages");
        socket.Send([9, 8]);
        socket.SendText("你好");
        _t.StepUntilArrived(() => peer.Connections[0].Received.Count == 2, "the client's messages at the peer");

        // Record's caller writes a payload over 16 bytes as its length only, which keeps the large
        // message readable here.
        Assert.Equal(["open", "binary 1,2,3", "text héllo", "binary 70000 bytes"], _events);
        Assert.False(_offMainThread);
        Assert.Equal(WebSocketStatus.Open, socket.Status);
        Assert.Equal(101, socket.HttpStatusCode);
        var received = peer.Connections[0].Received;
        Assert.Equal([9, 8], received[0].Data);
        Assert.False(received[0].Text);
        Assert.Equal("你好", Encoding.UTF8.GetString(received[1].Data));
        Assert.True(received[1].Text);
    }

    [Fact]
    public void A_message_that_arrived_before_a_frame_is_raised_before_that_frames_update()
    {
        var peer = Own(new WebSocketPeer());
        peer.Accepted = c => c.SendBinary([7]);
        var probe = new SceneObject("probe").AddComponent<UpdateProbe>();
        // The probe writes to the same list as the socket's handlers, so neighbouring entries show
        // which of the two ran first.
        probe.Journal = _events;
        Open(peer.Url);

        _t.StepUntilArrived(() => _events.Contains("binary 7"), "the message");

        var index = _events.IndexOf("binary 7");
        // The entry straight after the message has to be an update; a second socket event or
        // nothing at all there would fail.
        Assert.Equal("update", _events[index + 1]);
    }

    [Fact]
    public void Sends_while_not_open_are_dropped_without_an_error()
    {
        var peer = Own(new WebSocketPeer());
        var socket = Own(new WebSocket(new Uri(peer.Url)));
        // One numbered send for each stage: 1 before Connect, 2 while connecting, 3 while open, 4
        // after Close was called, 5 after the closed event. The payloads differ so that the
        // assertion on the peer's side shows which stage got through, and only 3 may.
        socket.Send([1]);
        socket.Connect();
        socket.Send([2]);
        _t.StepUntilArrived(() => socket.Status == WebSocketStatus.Open, "the open event");
        socket.Send([3]);
        socket.Close();
        socket.Send([4]);
        _t.StepUntilArrived(() => socket.Status == WebSocketStatus.Closed, "the closed event");
        socket.Send([5]);

        Assert.Equal([[3]], peer.Connections[0].ReceivedBinary);
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void The_servers_close_gives_its_status_and_reason_once_and_nothing_after()
    {
        var peer = Own(new WebSocketPeer());
        var socket = Open(peer.Url);
        _t.StepUntilArrived(() => socket.Status == WebSocketStatus.Open, "the open event");

        peer.Connections[0].Close(4001, "bye now");
        _t.StepUntilArrived(() => socket.Status == WebSocketStatus.Closed, "the closed event");
        // The extra frames give a second close event or a late error time to show up; the
        // comparison of the whole list below would then fail.
        _t.StepFrames(3);

        Assert.Equal(["open", "closed 4001 bye now"], _events);
    }

    [Fact]
    public void Close_runs_the_handshake_after_the_queued_sends_and_raises_closed()
    {
        var peer = Own(new WebSocketPeer());
        var socket = Open(peer.Url);
        _t.StepUntilArrived(() => socket.Status == WebSocketStatus.Open, "the open event");

        socket.Send([1]);
        // No frame is stepped between Send and Close, so the message is still fresh when closing
        // begins and must reach the peer all the same.
        socket.Close();
        _t.StepUntilArrived(() => socket.Status == WebSocketStatus.Closed, "the closed event");

        Assert.Equal(1000, peer.Connections[0].ClientCloseStatus);
        Assert.Equal([[1]], peer.Connections[0].ReceivedBinary);
        // The trailing space belongs to the format "closed {code} {reason}" with an empty reason.
        Assert.Equal("closed 1000 ", _events[^1]);
    }

    [Fact]
    public void A_refused_upgrade_raises_error_without_an_error_object_and_keeps_the_status()
    {
        var peer = Own(new WebSocketPeer { RefuseStatus = 404 });
        var socket = Open(peer.Url);

        _t.StepUntilArrived(() => socket.Status == WebSocketStatus.Closed, "the error event");

        // "none" is what the Error handler writes for a null argument. The list holds nothing
        // else, so neither open nor closed was raised for the refused upgrade.
        Assert.Equal(["error none"], _events);
        Assert.Equal(404, socket.HttpStatusCode);
    }

    [Fact]
    public void A_dropped_connection_and_a_port_without_server_raise_error_with_an_error_object()
    {
        var peer = Own(new WebSocketPeer());
        var dropped = Open(peer.Url);
        // Nothing listens on this port, so the connection attempt itself fails, while the other
        // socket first opens and is then cut off.
        var nowhere = Open("ws://127.0.0.1:" + LoopbackServer.FreePort() + "/ws");
        _t.StepUntilArrived(() => dropped.Status == WebSocketStatus.Open, "the open event");

        peer.Connections[0].Drop();
        _t.StepUntilArrived(() => dropped.Status == WebSocketStatus.Closed && nowhere.Status == WebSocketStatus.Closed, "both errors");

        // Counted rather than compared, since the two failures may come in either order and their
        // texts are not fixed. Leaving out "error none" demands a message, and so an error object,
        // from both.
        Assert.Equal(2, _events.Count(e => e.StartsWith("error ", StringComparison.Ordinal) && e != "error none"));
    }

    [Fact]
    public void Unanswered_pings_end_in_the_no_message_error_and_answered_ones_keep_the_connection()
    {
        var silent = Own(new WebSocketPeer { AnswerPings = false });
        var lively = Own(new WebSocketPeer());
        // Pings go out every 50 ms and the peer stays silent, so the 200 ms limit is what ends
        // this connection.
        var timedOut = Open(silent.Url, TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(200));
        // A close time far beyond any pong's delay on a busy machine: only the silent side may time out.
        var kept = Open(lively.Url, TimeSpan.FromMilliseconds(50), TimeSpan.FromSeconds(60));

        _t.StepUntilArrived(() => timedOut.Status == WebSocketStatus.Closed, "the time-out");
        // Five pings at 50 ms apart span about the 200 ms that ended the silent connection, so the
        // other one has been through several rounds by the time its status is checked.
        _t.StepUntilArrived(() => lively.Connections.Count == 1 && lively.Connections[0].Pings >= 5, "five answered pings");

        Assert.True(silent.Connections[0].Pings >= 1);
        Assert.Contains("error " + WebSocket.NoMessageTimeoutText, _events);
        Assert.Equal(WebSocketStatus.Open, kept.Status);
        // Both sockets log to one list, so a single error entry means that the answered connection
        // raised none.
        Assert.Single(_events, e => e.StartsWith("error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "open")]
    [InlineData(false, "error")]
    public void Wss_validates_the_certificate_with_the_optional_extra_root(bool trustTestCa, string first)
    {
        var peer = Own(new WebSocketPeer(TestCertificates.Leaf));
        // Set before Open, because Open connects at once. Both cases assign it, so the untrusted
        // case starts from null whatever was there before.
        HttpClientFactory.ExtraTrustedRoot = trustTestCa ? TestCertificates.Ca : null;
        var socket = Open(peer.Url);

        _t.StepUntilArrived(() => _events.Count > 0, "the first event");

        // Only the start is compared, as the error entry goes on with the text of the certificate
        // failure.
        Assert.StartsWith(first, _events[0], StringComparison.Ordinal);
        Assert.Equal(trustTestCa, socket.Status == WebSocketStatus.Open);
    }

    [Fact]
    public void Only_ws_and_wss_addresses_are_taken()
    {
        Assert.Throws<ArgumentException>(() => new WebSocket(new Uri("http://127.0.0.1/ws")));
    }

    /// <summary>
    /// Passes zero for both times; only the ping test gives its own.
    /// </summary>
    private WebSocket Open(string url) => Open(url, TimeSpan.Zero, TimeSpan.Zero);

    private WebSocket Open(string url, TimeSpan pingInterval, TimeSpan closeTimeout)
    {
        var socket = Own(new WebSocket(new Uri(url), pingInterval, closeTimeout));
        // The handlers are attached before Connect, so no event can be raised without being
        // logged.
        socket.Opened += () => Record("open");
        socket.BinaryReceived += b => Record(b.Length > 16 ? $"binary {b.Length} bytes" : "binary " + string.Join(",", b));
        socket.TextReceived += s => Record("text " + s);
        socket.Closed += (code, reason) => Record($"closed {code} {reason}");
        socket.Error += e => Record("error " + (e?.Message ?? "none"));
        socket.Connect();
        return socket;
    }

    private void Record(string what)
    {
        _offMainThread |= !EngineThread.IsMainThread;
        _events.Add(what);
    }

    /// <summary>
    /// Hands the argument back, so that creating an object and registering it for disposal fit in
    /// one expression.
    /// </summary>
    private T Own<T>(T disposable)
        where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    private sealed class UpdateProbe : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it after AddComponent; an update before that writes nothing.
        /// </summary>
        public List<string>? Journal { get; set; }

        protected override void Update() => Journal?.Add("update");
    }
}
