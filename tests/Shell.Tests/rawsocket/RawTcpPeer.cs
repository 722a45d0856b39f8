using System.Net;
using System.Net.Sockets;

namespace Shell.Tests.rawsocket;

/// <summary>A TCP server on 127.0.0.1 for the raw client: it hands out each accepted connection. Stops when disposed.</summary>
internal sealed class RawTcpPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _accepted = new();

    public RawTcpPeer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    /// <summary>The next accepted connection; the accept is started now, so call it before or after the client connects.</summary>
    public Task<TcpClient> Accept()
    {
        var accepting = _listener.AcceptTcpClientAsync();
        return accepting.ContinueWith(t =>
        {
            lock (_accepted)
            {
                _accepted.Add(t.Result);
            }
            return t.Result;
        }, TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_accepted)
        {
            foreach (var client in _accepted)
            {
                client.Dispose();
            }
        }
    }
}
