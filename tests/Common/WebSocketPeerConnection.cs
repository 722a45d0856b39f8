/*
 * Speaks the server side of WebSocket framing over a stream that has already been upgraded.
 * ReadLoop, started once by the peer, parses and unmasks frames, queues finished data messages,
 * counts pings and answers a close. Tests send through SendText, SendBinary and Close from their
 * own threads while the loop may be sending pongs, so all sending goes through Write and its lock.
 * A close frame or a failed read sets Ended and disposes the client.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>One upgraded connection of a <see cref="WebSocketPeer"/>: records what the client sent, sends frames. Any thread.</summary>
public sealed class WebSocketPeerConnection
{
    /// <summary>
    /// Opcodes are the low four bits of a frame's first byte. Continuation frames carry 0 and are
    /// handled in ReadLoop's default branch.
    /// </summary>
    private const int OpText = 1;
    private const int OpBinary = 2;
    private const int OpClose = 8;
    private const int OpPing = 9;
    private const int OpPong = 10;

    private readonly TcpClient _client;
    private readonly Stream _stream;
    private readonly bool _answerPings;
    /// <summary>
    /// Held for a whole frame, since head and payload are separate writes; without it a pong from
    /// the read loop could land between them.
    /// </summary>
    private readonly object _writeGate = new();
    private readonly ConcurrentQueue<(bool Text, byte[] Data)> _received = new();
    private int _pings;
    /// <summary>
    /// Set by Close on the caller's thread and read by ReadLoop on another, hence volatile.
    /// </summary>
    private volatile bool _closeSent;

    internal WebSocketPeerConnection(TcpClient client, Stream stream, bool answerPings)
    {
        _client = client;
        _stream = stream;
        _answerPings = answerPings;
    }

    /// <summary>Data messages from the client, in order (text ones as their UTF-8 bytes).</summary>
    public IReadOnlyList<(bool Text, byte[] Data)> Received => _received.ToArray();

    /// <summary>Binary messages from the client, in order.</summary>
    public IReadOnlyList<byte[]> ReceivedBinary => _received.Where(m => !m.Text).Select(m => m.Data).ToArray();

    /// <summary>
    /// Counts pings received, including those left unanswered.
    /// </summary>
    public int Pings => Volatile.Read(ref _pings);

    /// <summary>The status code of the client's close frame, or null while none came.</summary>
    public int? ClientCloseStatus { get; private set; }

    /// <summary>True once the client's side has ended (close frame, end of stream or a broken connection).</summary>
    public bool Ended { get; private set; }

    public void SendBinary(byte[] data) => Write(OpBinary, data);

    public void SendText(string text) => Write(OpText, Encoding.UTF8.GetBytes(text));

    /// <summary>Starts a closing handshake from the server's side.</summary>
    public void Close(ushort status, string reason)
    {
        // The payload is the status in two big-endian bytes, then the reason in UTF-8: 1000 with
        // "bye" gives 03 E8 62 79 65.
        var payload = new byte[2 + Encoding.UTF8.GetByteCount(reason)];
        BinaryPrimitives.WriteUInt16BigEndian(payload, status);
        Encoding.UTF8.GetBytes(reason, payload.AsSpan(2));
        // Set before the write because the client's reply can arrive at once; ReadLoop must then
        // see the flag and not send a second close frame.
        _closeSent = true;
        Write(OpClose, payload);
    }

    /// <summary>Ends the TCP connection without a closing handshake.</summary>
    public void Drop()
    {
        // The linger setting is best effort: a socket that is already closed may throw here, and
        // Dispose must still run.
        try
        {
            // A reset rather than a graceful end: the client sees the connection break.
            _client.Client?.LingerState = new LingerOption(true, 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        _client.Dispose();
    }

    internal async Task ReadLoop(CancellationToken stop)
    {
        // Collects fragments until a frame has the final bit. messageOp keeps the first frame's
        // type, since continuations carry opcode 0: "He" as unfinished text, then "llo" as a final
        // continuation, is queued as one text message "Hello".
        var message = new List<byte>();
        var messageOp = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var head = await ReadExactly(2, stop);
                var fin = (head[0] & 0x80) != 0;
                var op = head[0] & 0x0F;
                // Lengths up to 125 fit in these seven bits; 126 means the next two bytes hold the
                // length and 127 the next eight. A 300-byte payload arrives as 126, 01, 2C.
                long length = head[1] & 0x7F;
                if (length == 126)
                {
                    length = BinaryPrimitives.ReadUInt16BigEndian(await ReadExactly(2, stop));
                }
                else if (length == 127)
                {
                    length = (long)BinaryPrimitives.ReadUInt64BigEndian(await ReadExactly(8, stop));
                }
                var mask = (head[1] & 0x80) != 0 ? await ReadExactly(4, stop) : null;
                // The checked cast throws on a length beyond int range instead of wrapping to a
                // wrong size.
                var payload = await ReadExactly(checked((int)length), stop);
                for (var i = 0; mask is not null && i < payload.Length; i++)
                {
                    // The four mask bytes repeat over the payload, so byte 5 uses mask[1].
                    payload[i] ^= mask[i % 4];
                }
                switch (op)
                {
                    case OpPing:
                        Interlocked.Increment(ref _pings);
                        if (_answerPings)
                        {
                            // A pong must carry the ping's payload back; it is already unmasked
                            // here, and Write sends unmasked frames.
                            Write(OpPong, payload);
                        }
                        break;
                    case OpPong:
                        break;
                    case OpClose:
                        // 1005 is the protocol's reserved code for a close frame without a status.
                        ClientCloseStatus = payload.Length >= 2 ? BinaryPrimitives.ReadUInt16BigEndian(payload) : 1005;
                        // Answers only a close the client began, repeating its two status bytes
                        // and dropping the reason.
                        if (!_closeSent)
                        {
                            Write(OpClose, payload.Length >= 2 ? payload[..2] : payload);
                        }
                        Ended = true;
                        _client.Dispose();
                        return;
                    default:
                        if (op != 0)
                        {
                            messageOp = op;
                        }
                        message.AddRange(payload);
                        if (fin)
                        {
                            // ToArray copies the bytes, so clearing the buffer leaves the queued
                            // message intact.
                            _received.Enqueue((messageOp == OpText, message.ToArray()));
                            message.Clear();
                        }
                        break;
                }
            }
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ObjectDisposedException or OperationCanceledException)
        {
            Ended = true;
            _client.Dispose();
        }
    }

    /// <summary>
    /// Throws EndOfStreamException when the stream ends before count bytes arrive, which ReadLoop
    /// takes as the client's end.
    /// </summary>
    private async Task<byte[]> ReadExactly(int count, CancellationToken stop)
    {
        var buffer = new byte[count];
        await _stream.ReadExactlyAsync(buffer, stop);
        return buffer;
    }

    private void Write(int op, byte[] payload)
    {
        // Each message goes out as one final, unmasked frame with the shortest length form: 125
        // takes one byte, 300 becomes 126, 1, 44, and 70000 goes to Long.
        var head = payload.Length switch
        {
            < 126 => new byte[] { (byte)(0x80 | op), (byte)payload.Length },
            <= ushort.MaxValue => new byte[] { (byte)(0x80 | op), 126, (byte)(payload.Length >> 8), (byte)payload.Length },
            _ => Long(op, payload.Length),
        };
        lock (_writeGate)
        {
            try
            {
                _stream.Write(head);
                _stream.Write(payload);
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The client has gone; the test reads that from Ended.
            }
        }
    }

    private static byte[] Long(int op, int length)
    {
        // Opcode byte, the marker 127, then the length in eight big-endian bytes.
        var head = new byte[10];
        head[0] = (byte)(0x80 | op);
        head[1] = 127;
        BinaryPrimitives.WriteUInt64BigEndian(head.AsSpan(2), (ulong)length);
        return head;
    }
}
