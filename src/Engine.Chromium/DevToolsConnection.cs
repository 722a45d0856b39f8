using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Chromium;

/// <summary>
/// The DevTools protocol over the browser's pipe: JSON messages, each ended by a NUL byte. Commands may be sent from
/// any thread and end with the browser's answer; events are handed to the handler of their session (or the browser
/// handler) on the reader thread, in the order the browser sent them. When the pipe closes every pending command
/// fails and <see cref="Closed"/> is raised.
/// </summary>
internal sealed class DevToolsConnection : IDisposable
{
    // Larger messages (a frame of a huge page) are refused rather than buffered without end.
    private const int MaxMessageBytes = 64 * 1024 * 1024;

    private readonly Stream _toBrowser;
    private readonly Stream _fromBrowser;
    private readonly object _writeGate = new();
    private readonly ConcurrentDictionary<long, TaskCompletionSource<JsonElement>> _pending = new();
    private readonly ConcurrentDictionary<string, Action<string, JsonElement>> _sessions = new(StringComparer.Ordinal);
    private readonly Thread _reader;
    private long _nextId;
    private volatile bool _closed;

    public DevToolsConnection(Stream toBrowser, Stream fromBrowser)
    {
        _toBrowser = toBrowser;
        _fromBrowser = fromBrowser;
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "DevTools pipe" };
    }

    /// <summary>Events without a session (targets appearing and changing). Reader thread.</summary>
    public event Action<string, JsonElement>? BrowserEvent;

    /// <summary>The pipe closed (the browser ended). Reader thread, once.</summary>
    public event Action? Closed;

    public bool IsClosed => _closed;

    public void Start() => _reader.Start();

    /// <summary>Sends a command; the task ends with its result, or fails with the browser's error. Any thread.</summary>
    public Task<JsonElement> Call(string method, JsonObject? parameters = null, string? sessionId = null)
    {
        var id = Interlocked.Increment(ref _nextId);
        var done = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (_closed)
        {
            done.SetException(new IOException("the browser has ended"));
            return done.Task;
        }
        _pending[id] = done;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters ?? new JsonObject() };
        if (sessionId is not null)
        {
            message["sessionId"] = sessionId;
        }
        var bytes = JsonSerializer.SerializeToUtf8Bytes(message);
        try
        {
            lock (_writeGate)
            {
                _toBrowser.Write(bytes);
                _toBrowser.WriteByte(0);
                _toBrowser.Flush();
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            if (_pending.TryRemove(id, out _))
            {
                done.TrySetException(new IOException("the browser has ended: " + e.Message, e));
            }
        }
        return done.Task;
    }

    /// <summary>Routes the events of a session to <paramref name="handler"/> (reader thread).</summary>
    public void AddSession(string sessionId, Action<string, JsonElement> handler) => _sessions[sessionId] = handler;

    public void RemoveSession(string sessionId) => _sessions.TryRemove(sessionId, out _);

    /// <summary>Closes the browser's end of the pipe: the browser quits when it reads the end.</summary>
    public void Dispose()
    {
        lock (_writeGate)
        {
            try
            {
                _toBrowser.Dispose();
            }
            catch (IOException)
            {
                // Already gone with the browser.
            }
        }
    }

    private void ReadLoop()
    {
        var buffer = new ArrayBufferWriter<byte>(1 << 16);
        var chunk = new byte[1 << 16];
        try
        {
            while (true)
            {
                var read = _fromBrowser.Read(chunk, 0, chunk.Length);
                if (read <= 0)
                {
                    break;
                }
                var span = chunk.AsSpan(0, read);
                int end;
                while ((end = span.IndexOf((byte)0)) >= 0)
                {
                    if (buffer.WrittenCount == 0)
                    {
                        Dispatch(span[..end]);
                    }
                    else
                    {
                        buffer.Write(span[..end]);
                        Dispatch(buffer.WrittenSpan);
                        buffer.Clear();
                    }
                    span = span[(end + 1)..];
                }
                if (buffer.WrittenCount + span.Length > MaxMessageBytes)
                {
                    throw new IOException("a message from the browser is over " + MaxMessageBytes + " bytes");
                }
                buffer.Write(span);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The pipe broke: the same as its end.
        }
        finally
        {
            _closed = true;
            foreach (var id in _pending.Keys)
            {
                if (_pending.TryRemove(id, out var waiting))
                {
                    waiting.TrySetException(new IOException("the browser has ended"));
                }
            }
            Closed?.Invoke();
        }
    }

    private void Dispatch(ReadOnlySpan<byte> json)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json.ToArray());
            root = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return;
        }
        if (root.TryGetProperty("id", out var idElement) && idElement.TryGetInt64(out var id))
        {
            if (!_pending.TryRemove(id, out var waiting))
            {
                return;
            }
            if (root.TryGetProperty("error", out var error))
            {
                var text = error.TryGetProperty("message", out var m) ? m.GetString() : error.GetRawText();
                waiting.TrySetException(new DevToolsException(text ?? "the browser refused the command"));
            }
            else
            {
                waiting.TrySetResult(root.TryGetProperty("result", out var result) ? result : default);
            }
            return;
        }
        if (!root.TryGetProperty("method", out var methodElement) || methodElement.GetString() is not { } method)
        {
            return;
        }
        var parameters = root.TryGetProperty("params", out var p) ? p : default;
        try
        {
            if (root.TryGetProperty("sessionId", out var session) && session.GetString() is { } sessionId)
            {
                if (_sessions.TryGetValue(sessionId, out var handler))
                {
                    handler(method, parameters);
                }
            }
            else
            {
                BrowserEvent?.Invoke(method, parameters);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // A malformed event of one page must not stop the pipe for the others.
            Engine.Core.EngineConsole.LogWarning("[WebView] an event from the browser could not be read: " + e.Message);
        }
    }
}
