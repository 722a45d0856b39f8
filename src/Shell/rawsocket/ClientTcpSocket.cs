using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine.Core;

namespace Verinet.Tcp;

/// <summary>
/// The raw TCP client: <see cref="Connect(string, int)"/> connects asynchronously and every read lands in the free
/// tail of <see cref="ReceiveBuffer"/>, which is then handed to <see cref="OnReceiveBytes"/>; the listener takes whole
/// frames from the head and leaves a partial one for the next read. <see cref="OnConnecting"/> and failures to begin a
/// connect come on the caller's thread; <see cref="OnConnected"/>, <see cref="OnReceiveBytes"/>, failures of the
/// connection and a disconnect by the server come on the system's I/O threads. There is no send side, no framing and
/// no reconnection.
/// </summary>
public class ClientTcpSocket : ITcpSocket
{
    private const string BufferBurst = "收到的服务器数据过多，池子爆掉了...初始化的长度：{0} 当前容器:{1}";

    // Guards which client is current: callbacks of a client that was disconnected or replaced are ignored.
    private readonly object _gate = new();
    private TcpClient? _tcpClient;

    /// <summary>Both buffers of <paramref name="bufferSize"/> bytes (1 MiB by default), allocated once.</summary>
    public ClientTcpSocket(int bufferSize = 1048576)
    {
        SendBuffer = new BlockBuffer<byte>(bufferSize);
        ReceiveBuffer = new BlockBuffer<byte>(bufferSize);
    }

    /// <summary>Nothing sets it; it stays none.</summary>
    public Socket? Socket { get; set; }

    /// <summary>The system client of the current connection; none when not connected.</summary>
    public TcpClient? TcpClient
    {
        get
        {
            lock (_gate)
            {
                return _tcpClient;
            }
        }
        set
        {
            lock (_gate)
            {
                _tcpClient = value;
            }
        }
    }

    public event Action? OnConnecting;

    public event Action? OnConnected;

    public event Action? OnDisconnected;

    public event Action<Exception>? OnException;

    /// <summary>Nothing writes to it: the client has no send side.</summary>
    public IBlockBuffer<byte>? SendBuffer { get; set; }

    public IBlockBuffer<byte>? ReceiveBuffer { get; set; }

    /// <summary>After every read, with the receive buffer; on an I/O thread, and no further read begins until it returns.</summary>
    public event Action<IBlockBuffer<byte>>? OnReceiveBytes;

    /// <summary>Never raised: the client has no send side.</summary>
    public event Action<byte[]>? OnSendBytes;

    /// <summary>
    /// Raises <see cref="OnConnecting"/>, closes the client of an earlier connect (its callbacks are then ignored), and
    /// begins connecting to the host name or IP text. A failure to begin is logged ("Connect:") and raised on this thread.
    /// </summary>
    public void Connect(string ip, int port)
    {
        ConnectingEvent();
        try
        {
            var client = new TcpClient();
            TcpClient? previous;
            lock (_gate)
            {
                previous = _tcpClient;
                _tcpClient = client;
            }
            previous?.Close();
            var connecting = client.ConnectAsync(ip, port);
            _ = ConnectCallback(client, connecting);
        }
        catch (Exception e)
        {
            Report("Connect:", e);
        }
    }

    /// <summary>Does nothing: only the address-text connect is written.</summary>
    public void Connect(IPEndPoint iep)
    {
    }

    /// <summary>Does nothing: only the address-text connect is written.</summary>
    public void Connect(IPAddress ip, int port)
    {
    }

    /// <summary>Does nothing: only the address-text connect is written.</summary>
    public void ConnectWWW(string www, int port)
    {
    }

    /// <summary>Does nothing: the client has no send side.</summary>
    public void SendBytesInBuffer()
    {
    }

    /// <summary>Does nothing: the client has no send side.</summary>
    public void SendBytes(byte[] bytes)
    {
    }

    /// <summary>Does nothing: the client has no send side.</summary>
    public void SendBytes(byte[] bytes, int index, int length)
    {
    }

    /// <summary>
    /// Closes and drops the client and raises <see cref="OnDisconnected"/>; without a client, or when closing fails,
    /// raises <see cref="OnException"/> instead. Nothing is logged. The buffers keep what they hold.
    /// </summary>
    public void Disconnect()
    {
        TcpClient? client;
        lock (_gate)
        {
            client = _tcpClient;
            _tcpClient = null;
        }
        try
        {
            if (client is null)
            {
                throw new InvalidOperationException("not connected: there is no TCP client to close");
            }
            client.Close();
            DisconnectedEvent();
        }
        catch (Exception e)
        {
            ExceptionEvent(e);
        }
    }

    /// <summary><see cref="Disconnect"/>, then both buffers disposed and dropped.</summary>
    public void Dispose()
    {
        Disconnect();
        SendBuffer?.Dispose();
        ReceiveBuffer?.Dispose();
        SendBuffer = null;
        ReceiveBuffer = null;
        GC.SuppressFinalize(this);
    }

    private async Task ConnectCallback(TcpClient client, Task connecting)
    {
        try
        {
            await connecting.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (IsCurrent(client))
            {
                Report("ConnectCallback:", e);
            }
            return;
        }
        if (!IsCurrent(client))
        {
            return;
        }
        try
        {
            ConnectedEvent();
        }
        catch (Exception e)
        {
            Report("ConnectCallback:", e);
        }
        await ReceiveBytes(client).ConfigureAwait(false);
    }

    // One read outstanding at a time, re-armed after the listener has seen each non-empty read.
    private async Task ReceiveBytes(TcpClient client)
    {
        while (true)
        {
            IBlockBuffer<byte> buffer;
            ValueTask<int> reading;
            try
            {
                buffer = ReceiveBuffer ?? throw new ObjectDisposedException(nameof(ReceiveBuffer));
                reading = client.GetStream().ReadAsync(buffer.Buffer.AsMemory(buffer.Index, buffer.GetCurrentCapcity()));
            }
            catch (Exception e)
            {
                if (IsCurrent(client))
                {
                    Report("ReceiveBytes:", e);
                }
                return;
            }
            int n;
            try
            {
                n = await reading.ConfigureAwait(false);
            }
            catch (Exception e)
            {
                if (IsCurrent(client))
                {
                    Report("ReceiveCallbackErr:", e);
                    // The connection is gone: it is dropped as if the server had closed it.
                    Drop(client);
                }
                return;
            }
            if (!IsCurrent(client))
            {
                return;
            }
            if (n == 0)
            {
                Drop(client);
                return;
            }
            try
            {
                buffer.IncreaseIndex(n);
                ReceiveBytesEvent(buffer);
                var free = buffer.GetCurrentCapcity();
                if (free <= 0)
                {
                    throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, BufferBurst, buffer.Buffer.Length, free));
                }
            }
            catch (Exception e)
            {
                Report("ReceiveCallbackErr:", e);
                return;
            }
        }
    }

    private bool IsCurrent(TcpClient client)
    {
        lock (_gate)
        {
            return ReferenceEquals(_tcpClient, client);
        }
    }

    // The server closed the connection: close and drop the client, then tell the listeners, unless the caller
    // disconnected or replaced it first.
    private void Drop(TcpClient client)
    {
        lock (_gate)
        {
            if (!ReferenceEquals(_tcpClient, client))
            {
                return;
            }
            _tcpClient = null;
        }
        client.Close();
        try
        {
            DisconnectedEvent();
        }
        catch (Exception e)
        {
            ExceptionEvent(e);
        }
    }

    private void Report(string prefix, Exception e)
    {
        EngineConsole.LogError(prefix + e.Message);
        ExceptionEvent(e);
    }

    private void ConnectingEvent() => OnConnecting?.Invoke();

    private void ConnectedEvent() => OnConnected?.Invoke();

    private void DisconnectedEvent() => OnDisconnected?.Invoke();

    private void ExceptionEvent(Exception ex) => OnException?.Invoke(ex);

    private void ReceiveBytesEvent(IBlockBuffer<byte> buffer) => OnReceiveBytes?.Invoke(buffer);

    /// <summary>Kept for the send side that was never written.</summary>
    internal void SendBytesEvent(byte[] data) => OnSendBytes?.Invoke(data);
}
