using System.Collections.Concurrent;
using System.Threading.Channels;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// One WebSocket client connection (ws:// or wss://) over the framework's ClientWebSocket. The network is read and
/// written on tasks of its own; every event (open, text, binary, closed, error) is queued there and raised on the
/// main thread by the socket's per-frame update, which runs in the input phase of each frame from
/// <see cref="Connect"/> until the closed or error event (so a message that arrived before a frame is seen by that
/// frame's Update). With a ping interval the transport pings every interval, and a connection over which nothing at
/// all (data, pongs, anything) has arrived for the ping interval plus the close time is closed and reported as an
/// error event whose message is <see cref="NoMessageTimeoutText"/>. Received messages waiting for the main thread are
/// bounded by <see cref="MaxQueuedBytes"/>. Certificates are
/// validated as for HTTP (<see cref="HttpClientFactory"/>: the platform's roots plus the one optional extra root).
/// Main thread only, but for <see cref="Dispose"/>.
/// </summary>
public sealed partial class WebSocket : IDisposable
{
    /// <summary>The message of the error event raised when nothing arrived within ping interval + close time.</summary>
    public const string NoMessageTimeoutText = "No message received in the given time!";

    /// <summary>The default cap on one received message; a longer one ends the connection with an error.</summary>
    public const int DefaultMaxMessageBytes = 64 * 1024 * 1024;

    private readonly ConcurrentQueue<SocketEvent> _events = new();
    private readonly Channel<Outgoing> _outgoing =
        Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _abort = new();
    private readonly FrameUpdate _frameUpdate;
    private EngineHost? _host;
    private static int _lastId;
    private volatile int _httpStatusCode;
    private long _queuedBytes;
    private bool _disposed;

    /// <summary>A socket without transport pings (nothing closes a silent connection).</summary>
    public WebSocket(Uri uri)
        : this(uri, TimeSpan.Zero, TimeSpan.Zero)
    {
    }

    /// <summary>
    /// A socket whose transport pings every <paramref name="pingInterval"/> of silence (zero: no pings) and which is
    /// closed with an error after <paramref name="pingInterval"/> + <paramref name="closeTimeout"/> without anything
    /// received (zero close time: never). Throws for an address that is not absolute ws:// or wss://.
    /// </summary>
    public WebSocket(Uri uri, TimeSpan pingInterval, TimeSpan closeTimeout)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri || (uri.Scheme != "ws" && uri.Scheme != "wss"))
        {
            throw new ArgumentException($"the address \"{uri}\" is not an absolute ws:// or wss:// address", nameof(uri));
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(pingInterval, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThan(closeTimeout, TimeSpan.Zero);
        Uri = uri;
        PingInterval = pingInterval;
        CloseTimeout = closeTimeout;
        _frameUpdate = new FrameUpdate(this);
    }

    public Uri Uri { get; }

    /// <summary>Silence after which the transport pings; zero when pings are off.</summary>
    public TimeSpan PingInterval { get; }

    /// <summary>How long a ping may go unanswered (by anything) before the connection is closed with an error.</summary>
    public TimeSpan CloseTimeout { get; }

    /// <summary>The default cap on received messages waiting for the main thread.</summary>
    public const long DefaultMaxQueuedBytes = 2L * DefaultMaxMessageBytes;

    /// <summary>A received message longer than this ends the connection with an error. Read by <see cref="Connect"/>.</summary>
    public int MaxMessageBytes { get; set; } = DefaultMaxMessageBytes;

    /// <summary>
    /// When the received messages not yet raised (each counted as its length plus <see cref="MessageOverheadBytes"/>)
    /// would pass this, the queue is cleared and the connection ends with an error event. Read by <see cref="Connect"/>.
    /// </summary>
    public long MaxQueuedBytes { get; set; } = DefaultMaxQueuedBytes;

    /// <summary>Changed on the main thread only: by the calls below and by the per-frame update as events are raised.</summary>
    public WebSocketStatus Status { get; private set; }

    /// <summary>
    /// The status of the server's answer to the upgrade request: 101 once open; another status when the server
    /// refused (the error event then carries no error object); 0 while none came. Any thread.
    /// </summary>
    public int HttpStatusCode => _httpStatusCode;

    /// <summary>Raised in the per-frame update once the connection is open.</summary>
    public event Action? Opened;

    /// <summary>Raised in the per-frame update for each text message, in arrival order with the binary ones.</summary>
    public event Action<string>? TextReceived;

    /// <summary>Raised in the per-frame update for each binary message (the array is the handler's).</summary>
    public event Action<byte[]>? BinaryReceived;

    /// <summary>
    /// Raised in the per-frame update when the connection has closed with a closing handshake (either side's):
    /// status code and reason. Final: nothing is raised afterwards.
    /// </summary>
    public event Action<ushort, string>? Closed;

    /// <summary>
    /// Raised in the per-frame update when opening failed or the connection broke. The error is null when the server
    /// refused the upgrade (see <see cref="HttpStatusCode"/>). Final: nothing is raised afterwards.
    /// </summary>
    public event Action<Exception?>? Error;

    /// <summary>
    /// Begins opening the connection on a task of its own and starts the per-frame update on the running host. The
    /// open or error event follows in a later frame. A socket connects once.
    /// </summary>
    public void Connect()
    {
        EngineThread.AssertMain("WebSocket.Connect");
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Status != WebSocketStatus.Idle)
        {
            throw new InvalidOperationException("a WebSocket connects once; make a new one to connect again");
        }
        _host = EngineHost.Current
            ?? throw new InvalidOperationException("no frame loop runs to raise the socket's events on; start an EngineHost first");
        Status = WebSocketStatus.Connecting;
        _host.AddSystem(FramePhase.Input, _frameUpdate);
        var maxBytes = MaxMessageBytes;
        var maxQueued = Math.Max(MaxQueuedBytes, (long)maxBytes + MessageOverheadBytes);
        _ = Task.Run(() => RunAsync(maxBytes, maxQueued));
    }

    /// <summary>Queues one binary message; dropped without an error unless the socket is open. Main thread.</summary>
    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Enqueue(new Outgoing(OutgoingKind.Binary, data));
    }

    /// <summary>Queues one text message (UTF-8); dropped without an error unless the socket is open. Main thread.</summary>
    public void SendText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Enqueue(new Outgoing(OutgoingKind.Text, System.Text.Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>
    /// Starts the closing handshake after the messages already queued; the closed event follows in a later frame
    /// (the server's status and reason). While opening, the attempt is abandoned and the closed event follows with
    /// 1000. Once closing or closed, nothing happens. Main thread.
    /// </summary>
    public void Close()
    {
        EngineThread.AssertMain("WebSocket.Close");
        switch (Status)
        {
            case WebSocketStatus.Idle:
                Status = WebSocketStatus.Closed;
                break;
            case WebSocketStatus.Connecting:
                Status = WebSocketStatus.Closing;
                _abort.Cancel();
                break;
            case WebSocketStatus.Open:
                Status = WebSocketStatus.Closing;
                _outgoing.Writer.TryWrite(new Outgoing(OutgoingKind.Close, Array.Empty<byte>()));
                break;
        }
    }

    /// <summary>
    /// Drops the connection at once, without a closing handshake; no event is raised afterwards. Any thread
    /// (the per-frame update stops with the next frame).
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _abort.Cancel();
        _outgoing.Writer.TryComplete();
        if (EngineThread.IsMainThread)
        {
            Status = WebSocketStatus.Closed;
            StopFrameUpdate();
        }
    }

    /// <summary>A number for this socket, unique in the process, for logs.</summary>
    public int Id { get; } = Interlocked.Increment(ref _lastId);

    /// <summary>"WebSocket#id host:port": never the path or query, which may carry tokens.</summary>
    public override string ToString() => $"WebSocket#{Id} {Uri.Authority}";

    private void Enqueue(Outgoing message)
    {
        EngineThread.AssertMain("WebSocket.Send");
        if (Status == WebSocketStatus.Open && !_disposed)
        {
            _outgoing.Writer.TryWrite(message);
        }
    }

    // The per-frame update: raises what the network tasks queued, in order.
    private void DispatchEvents()
    {
        if (_disposed)
        {
            StopFrameUpdate();
            return;
        }
        while (_events.TryDequeue(out var next))
        {
            Interlocked.Add(ref _queuedBytes, -next.Cost);
            if (next.Kind is EventKind.Closed or EventKind.Error)
            {
                Status = WebSocketStatus.Closed;
                StopFrameUpdate();
            }
            else if (next.Kind == EventKind.Open && Status == WebSocketStatus.Connecting)
            {
                Status = WebSocketStatus.Open;
            }
            try
            {
                Raise(next);
            }
            catch (Exception e)
            {
                // One failing handler must not hold back the events behind it.
                EngineConsole.LogException(e);
            }
            if (_disposed || Status == WebSocketStatus.Closed)
            {
                return;
            }
        }
    }

    private void Raise(SocketEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Open:
                Opened?.Invoke();
                break;
            case EventKind.Text:
                TextReceived?.Invoke(e.Text!);
                break;
            case EventKind.Binary:
                BinaryReceived?.Invoke(e.Bytes!);
                break;
            case EventKind.Closed:
                Closed?.Invoke(e.Code, e.Text ?? string.Empty);
                break;
            case EventKind.Error:
                Error?.Invoke(e.Error);
                break;
        }
    }

    private void StopFrameUpdate()
    {
        _host?.RemoveSystem(FramePhase.Input, _frameUpdate);
        _host = null;
    }

    private sealed class FrameUpdate(WebSocket socket) : IFrameSystem
    {
        public void Tick() => socket.DispatchEvents();
    }
}
