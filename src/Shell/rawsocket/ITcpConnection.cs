namespace Verinet.Tcp;

/// <summary>A message-level connection over the raw client; declared only, nothing implements it.</summary>
public interface ITcpConnection
{
    event Action<byte[]>? OnSendMessage;

    event Action<byte[]>? OnReceiveMessage;

    void Send(byte[] data);
}
