using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace TestSupport;

/// <summary>
/// A small WebSocket server on 127.0.0.1 (plain, or TLS with a given certificate) written over a raw TCP listener, so
/// tests control every frame: the upgrade answer (101, or a refusal status), whether pings are answered, what is
/// sent and when the connection closes or drops. Each accepted connection is a <see cref="WebSocketPeerConnection"/>;
/// <see cref="Accepted"/> runs on the peer's thread right after the upgrade (to send a first frame at once).
/// Everything stops when disposed.
/// </summary>
public sealed class WebSocketPeer : IDisposable
{
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2? _certificate;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<WebSocketPeerConnection> _connections = new();

    public WebSocketPeer(X509Certificate2? certificate = null)
    {
        _certificate = certificate;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(() => LoopbackAccept.Run(_listener, _stop.Token, Serve));
    }

    public int Port { get; }

    /// <summary>0 (the default) upgrades; any other status refuses the upgrade with that status.</summary>
    public int RefuseStatus { get; set; }

    /// <summary>Whether new connections answer pings with pongs (the default).</summary>
    public bool AnswerPings { get; set; } = true;

    /// <summary>Runs on the peer's thread for each connection, after the upgrade and before its first read.</summary>
    public Action<WebSocketPeerConnection>? Accepted { get; set; }

    /// <summary>Upgraded connections, in the order they came.</summary>
    public IReadOnlyList<WebSocketPeerConnection> Connections => _connections.ToArray();

    /// <summary>Upgrade requests that were refused.</summary>
    public int Refused { get; private set; }

    /// <summary>"ws://127.0.0.1:port/ws" or "wss://127.0.0.1:port/ws".</summary>
    public string Url => (_certificate is null ? "ws" : "wss") + "://127.0.0.1:" + Port + "/ws";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var connection in _connections)
        {
            connection.Drop();
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            Stream stream = client.GetStream();
            if (_certificate is not null)
            {
                var tls = new SslStream(stream);
                await tls.AuthenticateAsServerAsync(_certificate, false, false);
                stream = tls;
            }
            var key = await ReadUpgradeKey(stream);
            if (key is null)
            {
                client.Dispose();
                return;
            }
            if (RefuseStatus != 0)
            {
                Refused++;
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 {RefuseStatus} Refused\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
                client.Dispose();
                return;
            }
            var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                $"Sec-WebSocket-Accept: {accept}\r\n\r\n"), _stop.Token);
            var connection = new WebSocketPeerConnection(client, stream, AnswerPings);
            _connections.Enqueue(connection);
            Accepted?.Invoke(connection);
            await connection.ReadLoop(_stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException
                                       or System.Security.Authentication.AuthenticationException)
        {
            client.Dispose();
        }
    }

    private static async Task<string?> ReadUpgradeKey(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (head.Count > 16 * 1024 || await stream.ReadAsync(one) == 0)
            {
                return null;
            }
            head.Add(one[0]);
        }
        const string name = "Sec-WebSocket-Key:";
        return Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")
            .Where(l => l.StartsWith(name, StringComparison.OrdinalIgnoreCase))
            .Select(l => l[name.Length..].Trim())
            .FirstOrDefault();
    }
}
