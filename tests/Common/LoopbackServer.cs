/*
 * Answers HTTP requests from tests over a real loopback socket. The constructor starts listening
 * and hands the accept loop to a pool task, which runs Serve once for each connection. Serve adds
 * TLS when a certificate was given, gets one request from ReadRequest, records it, calls the
 * handler and writes the answer. Handler calls can overlap on pool threads, so a handler that
 * keeps state must synchronise it. One cancellation source ends the accept loop, pending holds and
 * response writes on Dispose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace TestSupport;

/// <summary>One request as the loopback server read it.</summary>
public sealed record LoopbackRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>
    /// Decoded as UTF-8 on each access, whatever charset the request's Content-Type names.
    /// </summary>
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the loopback server answers; <see cref="Hold"/> is awaited first (a hanging server).</summary>
public sealed record LoopbackResponse(int Status, byte[] Body, string ContentType = "text/plain; charset=utf-8")
{
    /// <summary>
    /// Null answers at once; a task that never completes keeps the client waiting until the server
    /// is disposed.
    /// </summary>
    public Task? Hold { get; init; }

    public static LoopbackResponse Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 (plain, or TLS with a given certificate): one request per connection, the
/// handler's answer with a Content-Length, then the connection closes. Records every request. Stops when disposed.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side don't collide; the
    /// real number exists only after Start, which is why the constructor reads Port after it.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<LoopbackRequest, LoopbackResponse> _handler;
    private readonly X509Certificate2? _certificate;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Filled from the connection tasks and read from the test's thread, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<LoopbackRequest> _requests = new();

    public LoopbackServer(Func<LoopbackRequest, LoopbackResponse> handler, X509Certificate2? certificate = null)
    {
        _handler = handler;
        _certificate = certificate;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(() => LoopbackAccept.Run(_listener, _stop.Token, Serve));
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port" or "https://127.0.0.1:port".</summary>
    public string Root => (_certificate is null ? "http" : "https") + "://127.0.0.1:" + Port;

    /// <summary>
    /// A snapshot: requests that arrive later do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<LoopbackRequest> Requests => _requests.ToArray();

    /// <summary>Cancelled when the server stops: hold tasks can end on it.</summary>
    public CancellationToken Stopping => _stop.Token;

    /// <summary>A port on which nothing listens (taken and given back at once).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling ends a pending accept, held answers and response writes; stopping the
        // listener then closes the listening socket. The accept loop treats either as its normal
        // end.
        _stop.Cancel();
        _listener.Stop();
    }

    /// <summary>
    /// The accept loop discards this task, so the expected ways for a connection to end are caught
    /// here and closing the client is left to the using block.
    /// </summary>
    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate is not null)
                {
                    var tls = new SslStream(stream);
                    // The two false arguments mean that no client certificate is asked for and no
                    // revocation check is made.
                    await tls.AuthenticateAsServerAsync(_certificate, false, false);
                    stream = tls;
                }
                await using (stream)
                {
                    var request = await ReadRequest(stream);
                    // Null means the client ended early or sent too long a head: nothing is
                    // recorded and no answer goes out.
                    if (request is null)
                    {
                        return;
                    }
                    // Recorded before the handler and the hold, so a test can see a request whose
                    // answer is still held back.
                    _requests.Enqueue(request);
                    var response = _handler(request);
                    if (response.Hold is { } hold)
                    {
                        // Disposing the server cancels this wait even if the hold itself never
                        // completes; the connection then closes without an answer.
                        await hold.WaitAsync(_stop.Token);
                    }
                    // The reason phrase depends only on the status: 302 gives "OK", 404 gives
                    // "Error". Content-Length counts encoded bytes, so the text "é" announces 2.
                    var head = $"HTTP/1.1 {response.Status} {(response.Status < 400 ? "OK" : "Error")}\r\n" +
                               $"Content-Type: {response.ContentType}\r\nContent-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                    await stream.WriteAsync(response.Body, _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
            {
                // A client that gave up, a handshake the client refused, or the server stopping.
            }
        }
    }

    /// <summary>
    /// Reads the head one byte at a time so that it stops exactly after the blank line and leaves
    /// the body in the stream. Returns null when the stream ends early or the head grows past 64
    /// KiB.
    /// </summary>
    private static async Task<LoopbackRequest?> ReadRequest(Stream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0 || buffer.Count > 64 * 1024)
            {
                return null;
            }
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        // Names match in any case, and a repeated header keeps its last value. Only the first
        // colon splits a line, so "Host: a:80" yields "a:80".
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length header the body is taken as empty.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        var read = 0;
        while (read < body.Length)
        {
            // One read may deliver only part of the body, so each continues at the offset reached
            // so far.
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
            {
                return null;
            }
            read += n;
        }
        return new LoopbackRequest(first[0], first[1], headers, body);
    }

    /// <summary>
    /// The count check comes first because indexing four from the end throws on a shorter list.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
