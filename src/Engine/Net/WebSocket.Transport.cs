using System.Buffers;
using System.Net.WebSockets;
using System.Text;

namespace Engine.Net;

// The worker half: connect, the receive loop and the send loop. Nothing here touches engine objects; every outcome
// becomes a queued event that the main thread raises.
public sealed partial class WebSocket
{
    private const int ReceiveChunk = 16 * 1024;
    private const ushort AbnormalClosure = 1006;

    /// <summary>What one queued message counts against <see cref="MaxQueuedBytes"/> beyond its own bytes.</summary>
    public const int MessageOverheadBytes = 64;

    // How long our closing handshake may wait for the server's answer before the connection is dropped.
    private static readonly TimeSpan _closeHandshakeWait = TimeSpan.FromSeconds(5);

    private enum EventKind
    {
        Open,
        Text,
        Binary,
        Closed,
        Error,
    }

    private enum OutgoingKind
    {
        Binary,
        Text,
        Close,
    }

    private async Task RunAsync(int maxMessageBytes, long maxQueuedBytes)
    {
        using var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        // Our own silence timer: anything read from the connection (data, pongs, close) starts it again. The
        // framework's keep-alive time-out would wait for pongs only and cut off a server that sends data but
        // ignores pings, so its own wait is left far beyond ours.
        using var silence = new CancellationTokenSource();
        var silenceLimit = PingInterval > TimeSpan.Zero && CloseTimeout > TimeSpan.Zero ? PingInterval + CloseTimeout : Timeout.InfiniteTimeSpan;
        if (PingInterval > TimeSpan.Zero)
        {
            socket.Options.KeepAliveInterval = PingInterval;
            socket.Options.KeepAliveTimeout = TimeSpan.FromDays(1);
        }
        else
        {
            socket.Options.KeepAliveInterval = TimeSpan.Zero;
        }
        // The same certificate rules as HTTP: the platform's roots plus the one optional extra root.
        var handler = HttpClientFactory.CreateHandler();
        if (silenceLimit != Timeout.InfiniteTimeSpan)
        {
            handler.ConnectCallback = async (context, cancel) =>
            {
                var tcp = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    await tcp.ConnectAsync(context.DnsEndPoint, cancel).ConfigureAwait(false);
                }
                catch
                {
                    tcp.Dispose();
                    throw;
                }
                return new ArrivalStream(new System.Net.Sockets.NetworkStream(tcp, ownsSocket: true), () => Restart(silence, silenceLimit));
            };
        }
        using var invoker = new HttpMessageInvoker(handler, disposeHandler: true);
        try
        {
            await socket.ConnectAsync(Uri, invoker, _abort.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _httpStatusCode = (int)socket.HttpStatusCode;
            if (_abort.IsCancellationRequested)
            {
                _events.Enqueue(SocketEvent.Close((ushort)WebSocketCloseStatus.NormalClosure, string.Empty));
            }
            else if (_httpStatusCode != 0 && _httpStatusCode != 101)
            {
                // The server answered, but not with an upgrade: there is no error object to give.
                _events.Enqueue(SocketEvent.Fail(null));
            }
            else
            {
                _events.Enqueue(SocketEvent.Fail(e));
            }
            return;
        }
        _httpStatusCode = (int)socket.HttpStatusCode;
        _events.Enqueue(new SocketEvent(EventKind.Open));
        Restart(silence, silenceLimit);
        var sending = SendLoopAsync(socket);
        _events.Enqueue(await ReceiveLoopAsync(socket, maxMessageBytes, maxQueuedBytes, silence).ConfigureAwait(false));
        _outgoing.Writer.TryComplete();
        _abort.Cancel();
        await sending.ConfigureAwait(false);
    }

    private static void Restart(CancellationTokenSource silence, TimeSpan limit)
    {
        if (limit == Timeout.InfiniteTimeSpan)
        {
            return;
        }
        try
        {
            silence.CancelAfter(limit);
        }
        catch (ObjectDisposedException)
        {
            // The connection has ended.
        }
    }

    // Returns the final event: closed or error.
    private async Task<SocketEvent> ReceiveLoopAsync(ClientWebSocket socket, int maxMessageBytes, long maxQueuedBytes, CancellationTokenSource silence)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, silence.Token);
        var message = new MessageAssembler();
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(message.NextChunk(), stop.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    var status = socket.CloseStatus ?? WebSocketCloseStatus.Empty;
                    var reason = socket.CloseStatusDescription ?? string.Empty;
                    if (socket.State == WebSocketState.CloseReceived)
                    {
                        // The server began the handshake: answer it.
                        await socket.CloseOutputAsync(status == WebSocketCloseStatus.Empty ? WebSocketCloseStatus.NormalClosure : status,
                            reason, _abort.Token).ConfigureAwait(false);
                    }
                    return SocketEvent.Close((ushort)status, reason);
                }
                message.Advance(result.Count);
                if (message.Length > maxMessageBytes)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, string.Empty, _abort.Token).ConfigureAwait(false);
                    return SocketEvent.Fail(new WebSocketException(WebSocketError.Faulted,
                        $"a message of more than {maxMessageBytes} bytes arrived; the connection was closed"));
                }
                if (!result.EndOfMessage)
                {
                    continue;
                }
                var bytes = message.Take();
                var next = result.MessageType == WebSocketMessageType.Text
                    ? new SocketEvent(EventKind.Text, Text: Encoding.UTF8.GetString(bytes), Cost: CostOf(bytes.Length))
                    : new SocketEvent(EventKind.Binary, Bytes: bytes, Cost: CostOf(bytes.Length));
                if (Interlocked.Add(ref _queuedBytes, next.Cost) > maxQueuedBytes)
                {
                    // The main thread does not keep up: end here rather than hold the flood in memory.
                    _events.Clear();
                    Interlocked.Exchange(ref _queuedBytes, 0);
                    await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, string.Empty, _abort.Token).ConfigureAwait(false);
                    return SocketEvent.Fail(new WebSocketException(WebSocketError.Faulted,
                        $"more than {maxQueuedBytes} bytes of received messages waited to be handled; the connection was closed"));
                }
                _events.Enqueue(next);
            }
        }
        catch (OperationCanceledException) when (silence.IsCancellationRequested && !_abort.IsCancellationRequested)
        {
            // Nothing at all (data, pongs, close) arrived for ping interval + close time.
            return SocketEvent.Fail(new TimeoutException(NoMessageTimeoutText));
        }
        catch (OperationCanceledException)
        {
            // Our own close ran out of time, or the socket was disposed: 1006, closed without a handshake.
            return SocketEvent.Close(AbnormalClosure, string.Empty);
        }
        catch (Exception e)
        {
            return SocketEvent.Fail(e);
        }
    }

    // What a queued message counts against the queue's bound: its bytes and a share for its bookkeeping, so a flood
    // of tiny messages is bounded too.
    private static long CostOf(int length) => length + MessageOverheadBytes;

    private async Task SendLoopAsync(ClientWebSocket socket)
    {
        try
        {
            await foreach (var next in _outgoing.Reader.ReadAllAsync(_abort.Token).ConfigureAwait(false))
            {
                if (next.Kind == OutgoingKind.Close)
                {
                    _abort.CancelAfter(_closeHandshakeWait);
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, _abort.Token).ConfigureAwait(false);
                    return;
                }
                var type = next.Kind == OutgoingKind.Text ? WebSocketMessageType.Text : WebSocketMessageType.Binary;
                await socket.SendAsync(next.Data, type, endOfMessage: true, _abort.Token).ConfigureAwait(false);
            }
        }
        catch (Exception)
        {
            // A broken connection is reported once, by the receive loop.
        }
    }

    private readonly record struct Outgoing(OutgoingKind Kind, byte[] Data);

    private readonly record struct SocketEvent(EventKind Kind, byte[]? Bytes = null, string? Text = null, ushort Code = 0,
        Exception? Error = null, long Cost = 0)
    {
        public static SocketEvent Close(ushort code, string reason) => new(EventKind.Closed, Text: reason, Code: code);

        public static SocketEvent Fail(Exception? error) => new(EventKind.Error, Error: error);
    }
}
