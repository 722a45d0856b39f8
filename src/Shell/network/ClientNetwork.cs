using Engine.Core;
using Engine.Net;
using Engine.Tasks;

namespace network.protobuf;

/// <summary>
/// The app's one connection to the game server: one WebSocket, the connection cipher, a receive queue that
/// <see cref="Update"/> drains once a frame, and four callbacks for the scripts. The first message of a connection is
/// the server's key frame; every later one, both ways, is an encrypted frame of <see cref="NetworkFrame"/>. The
/// scripts choose the address, encode and decode the payloads and own reconnection and the game's own ping.
/// Main thread only.
/// </summary>
public sealed partial class ClientNetwork
{
    // The transport pings after 7 s of silence; 100 s more without anything received closes the connection.
    private static readonly TimeSpan PingInterval = TimeSpan.FromMilliseconds(7000);
    private static readonly TimeSpan CloseTime = TimeSpan.FromSeconds(100);

    private static ClientNetwork? instance;

    /// <summary>Raised with the error's message after a socket error (the empty text when the error carries none).</summary>
    public Action<string>? onException;

    /// <summary>Raised after the server closed the socket.</summary>
    public Action? onClose;

    /// <summary>Raised after the socket opened (before the key frame).</summary>
    public Action? onConnect;

    /// <summary>Raised after the key frame was taken.</summary>
    public Action? onHandshakeReady;

    /// <summary>The warning logged once per connection when its key frame holds no key and IV that AES accepts.</summary>
    internal const string UnusableKeyWarning = "密钥帧中没有可用的密钥和IV，此连接的消息不加密";

    /// <summary>The warning logged once per connection when a message goes out in plain text under an unusable key.</summary>
    internal const string UnusableKeySendWarning = "密钥不可用，消息以明文发送";

    /// <summary>The default cap on received messages waiting for the pump (each counted with its bookkeeping).</summary>
    internal const long DefaultMaxQueuedBytes = WebSocket.DefaultMaxQueuedBytes;

    private readonly Queue<byte[]?> _data = new();
    private long _queuedBytes;
    private readonly Action _openHandler;
    private readonly Action<string> _textHandler;
    private readonly Action<byte[]> _binaryHandler;
    private readonly Action<ushort, string> _closeHandler;
    private readonly Action<Exception?> _errorHandler;
    private WebSocket? _webSocket;
    private bool _isConnect;
    private AESCryption _aesCryption;
    private bool _plainSendWarned;

    public ClientNetwork()
    {
        _aesCryption = new AESCryption(null, null, true);
        _openHandler = OnOpen;
        _textHandler = OnMessage;
        _binaryHandler = OnBinary;
        _closeHandler = OnClose;
        _errorHandler = OnError;
    }

    /// <summary>The shared client, made on first use. Main thread only.</summary>
    public static ClientNetwork Instance => instance ??= new ClientNetwork();

    /// <summary>
    /// Opens a new socket to <paramref name="fullIP"/> (a ws:// or wss:// address). A socket still open is closed
    /// first, without raising its callbacks, and messages still queued from it are dropped, so the next message pumped
    /// is this connection's key frame. An invalid address throws here and leaves the current connection as it is.
    /// </summary>
    public void Connect(string fullIP)
    {
        var uri = new Uri(fullIP);
        var socket = new WebSocket(uri, PingInterval, CloseTime);
        CloseSocket();
        _data.Clear();
        _queuedBytes = 0;
        _aesCryption.Dispose();
        _aesCryption = new AESCryption(null, null, true);
        _plainSendWarned = false;
        socket.Opened += _openHandler;
        socket.TextReceived += _textHandler;
        socket.BinaryReceived += _binaryHandler;
        socket.Closed += _closeHandler;
        socket.Error += _errorHandler;
        socket.Connect();
        _webSocket = socket;
    }

    /// <summary>The connected flag: the socket is open (set before the key frame arrives).</summary>
    public bool IsConnected() => _isConnect;

    /// <summary>
    /// Frames, encrypts and sends one message. Before the key frame the plain frame goes out (a warning is logged once
    /// per connection). A failure (no socket) is logged as "发送失败: " and the message is lost.
    /// </summary>
    public void Send(NetworkMessage msg)
    {
        try
        {
            var socket = _webSocket ?? throw new InvalidOperationException("no socket: call Connect first");
            var frame = NetworkFrame.Build(msg.ID, msg.Data);
            if (_aesCryption.Enable && !_aesCryption.CanTransform && !_plainSendWarned)
            {
                _plainSendWarned = true;
                EngineConsole.LogWarning(_aesCryption.AesKey is null ? "密钥帧尚未收到，消息以明文发送" : UnusableKeySendWarning);
            }
            socket.Send(_aesCryption.EncryptData(frame));
        }
        catch (Exception e)
        {
            EngineConsole.LogError("发送失败: " + e.Message);
        }
    }

    /// <summary>
    /// Pumps the receive queue in arrival order: the first message of a connection is taken as the key frame, every
    /// later one is decrypted and handed to <see cref="LuaProtobufBridge.Receive"/> at once. Stops for this frame after
    /// the key frame and after a dropped message. An exception from the receive handler leaves here at once; the
    /// messages behind it stay queued. Called once a frame by the start-up object.
    /// </summary>
    public void Update()
    {
        while (_data.Count > 0)
        {
            var message = _data.Dequeue();
            _queuedBytes -= CostOf(message);
            if (message is null || message.Length == 0)
            {
                EngineConsole.LogError("数据长度为0");
                return;
            }
            if (_aesCryption.Enable && _aesCryption.AesKey is null)
            {
                _aesCryption.DecryptKey(message);
                if (!_aesCryption.CanTransform)
                {
                    // Frames then pass through unchanged, as the cipher does without a usable key: say so, once.
                    EngineConsole.LogWarning(UnusableKeyWarning);
                    _plainSendWarned = false;
                }
                EngineConsole.Log("首次加密--解密密钥成功");
                Raise(() => onHandshakeReady);
                return;
            }
            if (!TryOpen(message, out var plain))
            {
                return;
            }
            LuaProtobufBridge.Receive(NetworkFrame.Read(plain));
        }
    }

    /// <summary>
    /// Clears the flag and closes the socket with its handlers detached first, so its closing raises no callback.
    /// The callbacks, the cipher and the queue stay.
    /// </summary>
    public void CloseSocket()
    {
        _isConnect = false;
        if (_webSocket is { } socket)
        {
            socket.Opened -= _openHandler;
            socket.TextReceived -= _textHandler;
            socket.BinaryReceived -= _binaryHandler;
            socket.Closed -= _closeHandler;
            socket.Error -= _errorHandler;
            socket.Close();
        }
        _webSocket = null;
    }

    /// <summary>Test hook: the shared client closed and forgotten.</summary>
    internal static void ResetForTests()
    {
        instance?.CloseSocket();
        instance = null;
    }

    /// <summary>The current connection's cipher (tests).</summary>
    internal AESCryption Cipher => _aesCryption;

    /// <summary>Messages received and not yet pumped (tests and benchmarks).</summary>
    internal int QueuedCount => _data.Count;

    /// <summary>Queues a received message as the socket's binary event does (tests and benchmarks).</summary>
    internal void EnqueueReceived(byte[] message) => OnBinary(message);

    /// <summary>
    /// When the messages waiting for the pump would pass this, the queue is cleared and the connection ends with an
    /// error (tests lower it).
    /// </summary>
    internal long MaxQueuedBytes { get; set; } = DefaultMaxQueuedBytes;

    private static long CostOf(byte[]? message) => (message?.Length ?? 0) + WebSocket.MessageOverheadBytes;

    // A flood that the pump's per-frame stops cannot drain ends the connection rather than fill the memory.
    private void Enqueue(byte[] message)
    {
        var cost = CostOf(message);
        if (_queuedBytes + cost > MaxQueuedBytes)
        {
            var socket = _webSocket;
            var dropped = _data.Count + 1;
            _data.Clear();
            _queuedBytes = 0;
            CloseSocket();
            ReportError($"接收队列超过 {MaxQueuedBytes} 字节，已丢弃 {dropped} 条消息并断开连接", socket);
            return;
        }
        _queuedBytes += cost;
        _data.Enqueue(message);
    }

    // Decrypts one received frame; a frame that is no cipher text under a usable key is dropped, as is one too short.
    private bool TryOpen(byte[] message, out byte[] plain)
    {
        if (_aesCryption.CanTransform)
        {
            var decrypted = _aesCryption.TryDecrypt(message);
            if (decrypted is null)
            {
                EngineConsole.LogError($"数据解密失败，已丢弃 (长度 {message.Length})");
                plain = Array.Empty<byte>();
                return false;
            }
            plain = decrypted;
        }
        else
        {
            plain = _aesCryption.DecryptData(message);
        }
        if (plain.Length < NetworkFrame.IdLength)
        {
            EngineConsole.LogError("数据长度小于4");
            return false;
        }
        return true;
    }

    private void OnOpen()
    {
        EngineConsole.Log("webSocket连接成功");
        _isConnect = true;
        Raise(() => onConnect);
    }

    private void OnMessage(string text)
    {
        // One byte per UTF-16 unit: ASCII as it is, anything else as '?'.
        var bytes = new byte[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            bytes[i] = text[i] < 128 ? (byte)text[i] : (byte)'?';
        }
        Enqueue(bytes);
    }

    private void OnBinary(byte[] data) => Enqueue(data);

    private void OnClose(ushort code, string reason)
    {
        EngineConsole.LogError(string.Format("Closed: StatusCode: {0}, Reason: {1} 。 webSocket对象id:{2}", code, reason, _webSocket));
        _isConnect = false;
        Raise(() => onClose);
    }

    // The socket gives no error object when the server refused the upgrade: the message is then empty.
    private void OnError(Exception? error) => ReportError(error?.Message ?? string.Empty, _webSocket);

    private void ReportError(string message, WebSocket? socket)
    {
        EngineConsole.LogError(string.Format("Error: {0} 。 webSocket对象id:{1}", message, socket));
        _isConnect = false;
        Raise(() => onException is null ? null : () => onException?.Invoke(message));
    }

    // The callback runs in a task of its own on the main thread: what it throws is reported, and reaches neither the
    // socket nor the pump.
    private static void Raise(Func<Action?> callback) => RaiseAsync(callback).Forget();

    private static async Task RaiseAsync(Func<Action?> callback)
    {
        await FrameTask.SwitchToMainThread();
        callback()?.Invoke();
    }
}
