using System.Net.Sockets;

namespace TestSupport;

/// <summary>The accept loop of the loopback test servers: each connection served on its own task until stopped.</summary>
internal static class LoopbackAccept
{
    /// <summary>Accepts until <paramref name="stop"/> is cancelled or the listener is stopped.</summary>
    public static async Task Run(TcpListener listener, CancellationToken stop, Func<TcpClient, Task> serve)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => serve(client));
        }
    }
}
