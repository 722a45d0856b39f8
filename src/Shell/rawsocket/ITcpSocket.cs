/*
 * Connect and Disconnect return nothing, so callers subscribe to the events first to learn of
 * success, data and failure.
 */
using System.Net;
using System.Net.Sockets;

namespace Verinet.Tcp;

/// <summary>A raw TCP client: asynchronous connect, a receive buffer handed to a listener after every read.</summary>
public interface ITcpSocket : IDisposable
{
    Socket? Socket { get; }

    event Action? OnConnecting;

    event Action? OnConnected;

    event Action? OnDisconnected;

    event Action<Exception>? OnException;

    IBlockBuffer<byte>? SendBuffer { get; set; }

    IBlockBuffer<byte>? ReceiveBuffer { get; set; }

    /// <summary>
    /// The listener must remove what it has used from the head: ClientTcpSocket stops reading once
    /// a call leaves the buffer full.
    /// </summary>
    event Action<IBlockBuffer<byte>>? OnReceiveBytes;

    event Action<byte[]>? OnSendBytes;

    void Connect(IPEndPoint iep);

    void Connect(string ip, int port);

    void Connect(IPAddress ip, int port);

    void ConnectWWW(string www, int port);

    void SendBytesInBuffer();

    void SendBytes(byte[] bytes);

    void SendBytes(byte[] bytes, int index, int length);

    /// <summary>
    /// Without a current client, ClientTcpSocket raises OnException here instead of OnDisconnected.
    /// </summary>
    void Disconnect();
}
