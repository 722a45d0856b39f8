using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Security.Cryptography;
using ProtoBuf;

namespace Tools.Tests.GameServer;

/// <summary>
/// A bare ClientWebSocket speaking the game protocol with its own framing code, so the server is checked against an
/// implementation that shares nothing with it: key frame in, AES-CBC frames of id + payload both ways.
/// </summary>
internal sealed class RawGameClient : IAsyncDisposable
{
    // A guard against a hung server, never a measured time: a healthy exchange ends long before.
    private readonly CancellationTokenSource _guard = new(TimeSpan.FromSeconds(20));
    private readonly ClientWebSocket _socket = new();
    private readonly Aes _aes = Aes.Create();
    private byte[] _iv = [];

    private RawGameClient(Action<ClientWebSocketOptions>? configure) => configure?.Invoke(_socket.Options);

    public byte[] KeyFrame { get; private set; } = [];

    public byte[] Key { get; private set; } = [];

    public WebSocket Socket => _socket;

    public CancellationToken Guard => _guard.Token;

    /// <summary>Connects and reads the key frame, unmasking it with <paramref name="mask"/>.</summary>
    public static async Task<RawGameClient> ConnectAsync(string url, byte mask, Action<ClientWebSocketOptions>? configure = null)
    {
        var client = new RawGameClient(configure);
        await client._socket.ConnectAsync(new Uri(url), client.Guard);
        var (type, frame) = await client.ReceiveRawAsync();
        Assert.Equal(WebSocketMessageType.Binary, type);
        client.KeyFrame = frame;
        var length = frame[0];
        client.Key = frame.AsSpan(1, length).ToArray().Select(b => (byte)(b ^ mask)).ToArray();
        client._iv = frame.AsSpan(1 + length).ToArray().Select(b => (byte)(b ^ mask)).ToArray();
        client._aes.Key = client.Key;
        return client;
    }

    public byte[] Encrypt(byte[] plain, PaddingMode padding = PaddingMode.PKCS7) => _aes.EncryptCbc(plain, _iv, padding);

    public byte[] Decrypt(byte[] cipher) => _aes.DecryptCbc(cipher, _iv, PaddingMode.PKCS7);

    public Task SendRawAsync(byte[] bytes, WebSocketMessageType type = WebSocketMessageType.Binary) =>
        _socket.SendAsync(bytes, type, endOfMessage: true, Guard);

    public Task SendAsync(ProtoID id, object? message = null)
    {
        var payload = new MemoryStream();
        if (message is not null)
        {
            ProtoSerializer.Serialize(id, payload, message);
        }
        return SendAsync((uint)id, payload.ToArray());
    }

    public Task SendAsync(uint id, byte[] payload)
    {
        var plain = new byte[4 + payload.Length];
        BinaryPrimitives.WriteUInt32BigEndian(plain, id);
        payload.CopyTo(plain, 4);
        return SendRawAsync(Encrypt(plain));
    }

    /// <summary>One whole message as it came off the socket.</summary>
    public async Task<(WebSocketMessageType Type, byte[] Bytes)> ReceiveRawAsync()
    {
        var bytes = new MemoryStream();
        var buffer = new byte[4096];
        while (true)
        {
            var result = await _socket.ReceiveAsync(buffer, Guard);
            bytes.Write(buffer, 0, result.Count);
            if (result.EndOfMessage || result.MessageType == WebSocketMessageType.Close)
            {
                return (result.MessageType, bytes.ToArray());
            }
        }
    }

    /// <summary>The next message, decrypted and decoded as the class its id names.</summary>
    public async Task<(ProtoID Id, object Message)> ReceiveAsync()
    {
        var (type, bytes) = await ReceiveRawAsync();
        Assert.Equal(WebSocketMessageType.Binary, type);
        var plain = Decrypt(bytes);
        var id = (ProtoID)BinaryPrimitives.ReadUInt32BigEndian(plain);
        var message = ProtoSerializer.ParseFrom(id, new MemoryStream(plain, 4, plain.Length - 4));
        Assert.NotNull(message);
        return (id, message);
    }

    public async Task<T> ReceiveAsync<T>()
    {
        var (id, message) = await ReceiveAsync();
        Assert.True(message is T, $"expected {typeof(T).Name}, received {id}");
        return (T)message;
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        _socket.Dispose();
        _aes.Dispose();
        _guard.Dispose();
        await Task.CompletedTask;
    }
}
