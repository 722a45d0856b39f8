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

    private async Task RunAsync(int maxMessageBytes)
    {
        using var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        if (PingInterval > TimeSpan.Zero)
        {
            socket.Options.KeepAliveInterval = PingInterval;
            if (CloseTimeout > TimeSpan.Zero)
            {
                socket.Options.KeepAliveTimeout = CloseTimeout;
            }
        }
        else
        {
            socket.Options.KeepAliveInterval = TimeSpan.Zero;
        }
        // The same certificate rules as HTTP: the platform's roots plus the one optional extra root.
        using var invoker = new HttpMessageInvoker(HttpClientFactory.CreateHandler(), disposeHandler: true);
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
        var sending = SendLoopAsync(socket);
        _events.Enqueue(await ReceiveLoopAsync(socket, maxMessageBytes).ConfigureAwait(false));
        _outgoing.Writer.TryComplete();
        _abort.Cancel();
        await sending.ConfigureAwait(false);
    }

    // Returns the final event: closed or error.
    private async Task<SocketEvent> ReceiveLoopAsync(ClientWebSocket socket, int maxMessageBytes)
    {
        var message = new ArrayBufferWriter<byte>(ReceiveChunk);
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(message.GetMemory(ReceiveChunk), _abort.Token).ConfigureAwait(false);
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
                if (message.WrittenCount > maxMessageBytes)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, string.Empty, _abort.Token).ConfigureAwait(false);
                    return SocketEvent.Fail(new WebSocketException(WebSocketError.Faulted,
                        $"a message of more than {maxMessageBytes} bytes arrived; the connection was closed"));
                }
                if (!result.EndOfMessage)
                {
                    continue;
                }
                var bytes = message.WrittenSpan.ToArray();
                message.ResetWrittenCount();
                _events.Enqueue(result.MessageType == WebSocketMessageType.Text
                    ? new SocketEvent(EventKind.Text, Text: Encoding.UTF8.GetString(bytes))
                    : new SocketEvent(EventKind.Binary, Bytes: bytes));
            }
        }
        catch (OperationCanceledException) when (!_abort.IsCancellationRequested)
        {
            // Nobody here cancelled: the transport gave up because no pong (nor anything else) came in time.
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
        Exception? Error = null)
    {
        public static SocketEvent Close(ushort code, string reason) => new(EventKind.Closed, Text: reason, Code: code);

        public static SocketEvent Fail(Exception? error) => new(EventKind.Error, Error: error);
    }
}
