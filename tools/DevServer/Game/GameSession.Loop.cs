/*
 * Runs one connection from the key frame to its end. RunAsync sends the key, then reads whole
 * messages into one buffer and passes binary ones to HandleFrameAsync, which decrypts them, gets
 * replies from GameRules and sends them. Frames are handled one at a time, so replies leave in
 * request order. Depending on the Silence option, the session instead goes quiet after the key
 * frame or after login, until the server stops.
 */
using System.Net.WebSockets;

namespace DevServer.Game;

// The receive loop: key frame first, then one reply batch per client frame until the connection ends.
public sealed partial class GameSession
{
    internal async Task RunAsync(byte mask, CancellationToken stopping)
    {
        try
        {
            // Must come first: it carries the key and IV the session's cipher uses, which the
            // client needs to encrypt anything.
            await SendBinaryAsync(WireFormat.KeyFrame(_cipher.Key, _cipher.Iv, mask), stopping);
            Log("connected, key frame sent");
            if (_options.Silence == GameSilence.AfterKeyFrame)
            {
                await HoldSilentAsync(stopping);
                return;
            }
            // Reused for each message, so a slice of it is valid only until the next receive;
            // HandleFrameAsync is awaited before that.
            var buffer = new byte[_options.MaxMessageBytes];
            while (true)
            {
                var (type, length) = await ReceiveMessageAsync(buffer, stopping);
                if (type == WebSocketMessageType.Close)
                {
                    await AnswerCloseAsync(stopping);
                    Log("closed");
                    return;
                }
                if (length < 0)
                {
                    Log("message over " + _options.MaxMessageBytes + " bytes: closing");
                    await CloseAsync(WebSocketCloseStatus.MessageTooBig, "message too big", stopping);
                    // Back to reading rather than returning, so the loop ends through a close
                    // message or a lost connection.
                    continue;
                }
                // Taken before the frame is handled, so silence starts only on the frame that logs
                // in, after its replies are sent. A refused login leaves Uid null and the loop
                // goes on.
                var wasLoggedIn = Uid is not null;
                if (type == WebSocketMessageType.Binary)
                {
                    await HandleFrameAsync(buffer.AsMemory(0, length), stopping);
                }
                else
                {
                    // The protocol is binary only.
                    Interlocked.Increment(ref _badFrames);
                }
                if (_options.Silence == GameSilence.AfterLogin && !wasLoggedIn && Uid is not null)
                {
                    await HoldSilentAsync(stopping);
                    return;
                }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            // The server is stopping.
        }
        catch (Exception e) when (e is WebSocketException or IOException)
        {
            Log("connection lost: " + e.Message);
        }
        finally
        {
            // Runs on every way out, including exceptions not caught above, so whoever awaits the
            // end is released.
            _ended.TrySetResult();
        }
    }

    private async Task HandleFrameAsync(ReadOnlyMemory<byte> cipherText, CancellationToken stopping)
    {
        var plain = _cipher.TryDecrypt(cipherText.Span);
        // A bad frame is counted and dropped without a reply, and the connection stays open.
        if (plain is null || plain.Length < WireFormat.IdLength)
        {
            Interlocked.Increment(ref _badFrames);
            Log(plain is null ? "dropped a frame that does not decrypt" : "dropped a frame without an id");
            return;
        }
        var id = ReadId(plain);
        // Recorded before the rules run, so unknown and refused ids are kept too.
        _received.Enqueue(id);
        foreach (var reply in GameRules.Answer(this, id, plain.AsMemory(WireFormat.IdLength)))
        {
            await SendAsync(reply.Id, reply.Message, stopping);
        }
        if (id == (uint)ProtoID.cs_login && Uid is not null)
        {
            Log("guest logged in as " + Uid);
        }
    }

    /// <summary>One whole message into <paramref name="buffer"/>; length -1 when it does not fit.</summary>
    private async Task<(WebSocketMessageType Type, int Length)> ReceiveMessageAsync(byte[] buffer, CancellationToken stopping)
    {
        var length = 0;
        while (true)
        {
            // Reached only when the buffer is full and the message has not ended. With the default
            // limit, a message of exactly 65536 bytes that ends with its last chunk returns below
            // as a normal one.
            if (length == buffer.Length)
            {
                // Drain the rest so the connection stays in step, then report the overflow.
                var drained = await _socket.ReceiveAsync(new byte[4096], stopping);
                while (!drained.EndOfMessage && drained.MessageType != WebSocketMessageType.Close)
                {
                    drained = await _socket.ReceiveAsync(new byte[4096], stopping);
                }
                // A close that arrives while draining takes precedence over the overflow.
                return drained.MessageType == WebSocketMessageType.Close ? (WebSocketMessageType.Close, 0) : (drained.MessageType, -1);
            }
            var result = await _socket.ReceiveAsync(buffer.AsMemory(length), stopping);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return (WebSocketMessageType.Close, 0);
            }
            length += result.Count;
            if (result.EndOfMessage)
            {
                return (result.MessageType, length);
            }
        }
    }

    private async Task AnswerCloseAsync(CancellationToken stopping)
    {
        // Answers only while the client's close is still waiting for a reply; in any other state
        // nothing is sent.
        if (_socket.State == WebSocketState.CloseReceived)
        {
            await CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", stopping);
        }
    }

    private static async Task HoldSilentAsync(CancellationToken stopping)
    {
        // Waiting here keeps RunAsync from returning, and the server disposes the socket once it
        // does. Nothing is read meanwhile, so a client's close goes unanswered too.
        try
        {
            await Task.Delay(Timeout.Infinite, stopping);
        }
        catch (OperationCanceledException)
        {
            // The server is stopping.
        }
    }
}
