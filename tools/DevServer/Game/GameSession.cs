using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Security.Cryptography;

namespace DevServer.Game;

/// <summary>
/// One client connection: it sends the key frame with a fresh key and IV, then decrypts every client frame, answers
/// it and records its id. Tests use it to push messages, malformed frames or a close. Public members may be called
/// from any thread; the receive loop runs on the server's threads.
/// </summary>
public sealed partial class GameSession
{
    private readonly WebSocket _socket;
    private readonly GameServerOptions _options;
    private readonly SessionCipher _cipher;
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly ConcurrentQueue<uint> _received = new();
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _badFrames;
    private volatile string? _uid;

    internal GameSession(GameServer server, int id, WebSocket socket, GameServerOptions options)
    {
        Server = server;
        Id = id;
        _socket = socket;
        _options = options;
        _cipher = new SessionCipher(options.KeyLength);
        Random = options.SpinSeed is { } seed ? new Random(seed + id) : new Random();
    }

    /// <summary>1 for the server's first connection, then counting up.</summary>
    public int Id { get; }

    /// <summary>The uid of the guest logged in on this connection; none before a login.</summary>
    public string? Uid
    {
        get => _uid;
        internal set => _uid = value;
    }

    /// <summary>The ids of the client frames that decrypted, in arrival order.</summary>
    public IReadOnlyList<uint> ReceivedIds => _received.ToArray();

    /// <summary>Client frames that were not cipher text under the key or held no id; each was dropped.</summary>
    public int BadFramesReceived => Volatile.Read(ref _badFrames);

    /// <summary>Completes when the connection has ended, whoever ended it.</summary>
    public Task Ended => _ended.Task;

    internal GameServer Server { get; }

    /// <summary>Draws the session's spin results; used on the session's receive loop only.</summary>
    internal Random Random { get; }

    /// <summary>Encrypts and sends one message; dropped without error once the connection is gone.</summary>
    public Task SendAsync(uint id, byte[] payload, CancellationToken cancellationToken = default) =>
        SendBinaryAsync(_cipher.Encrypt(WireFormat.PlainFrame(id, payload)), cancellationToken);

    /// <summary>Encodes <paramref name="message"/> as the class named by <paramref name="id"/> and sends it.</summary>
    public Task SendAsync(ProtoID id, object message, CancellationToken cancellationToken = default) =>
        SendAsync((uint)id, new Reply(id, message).Payload(), cancellationToken);

    /// <summary>Sends one malformed message of the given kind.</summary>
    public Task SendBadFrameAsync(BadFrame kind, CancellationToken cancellationToken = default)
    {
        byte[] frame = kind switch
        {
            BadFrame.Empty => [],
            BadFrame.ShorterThanBlock => RandomNumberGenerator.GetBytes(15),
            // A full block without padding whose last plain byte is 0: PKCS7 never ends in 0.
            BadFrame.WrongPadding => _cipher.Encrypt(new byte[16], PaddingMode.None),
            BadFrame.ShortPlain => _cipher.Encrypt([0, 0, 3]),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
        return SendBinaryAsync(frame, cancellationToken);
    }

    /// <summary>Starts the closing handshake from the server's side; <see cref="Ended"/> completes when it is done.</summary>
    public async Task CloseAsync(WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure, string reason = "closed by the server",
        CancellationToken cancellationToken = default)
    {
        await _sendGate.WaitAsync(cancellationToken);
        try
        {
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await _socket.CloseOutputAsync(status, reason, cancellationToken);
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
            // Already gone: nothing to close.
        }
        finally
        {
            _sendGate.Release();
        }
    }

    private async Task SendBinaryAsync(byte[] frame, CancellationToken cancellationToken)
    {
        await _sendGate.WaitAsync(cancellationToken);
        try
        {
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await _socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, cancellationToken);
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException)
        {
            // The client went away mid-send: the receive loop sees the end and finishes the session.
        }
        finally
        {
            _sendGate.Release();
        }
    }

    private void Log(string line) => _options.Log?.Invoke("[GameServer] session " + Id + ": " + line);

    private static uint ReadId(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadUInt32BigEndian(frame);
}
