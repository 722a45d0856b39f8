using System.Text;
using Engine.Core;
using Engine.Tasks;
using Engine.UI;

namespace Engine.Net;

/// <summary>
/// One HTTP exchange: GET, form POST, raw POST with a content type, or a texture GET. It is made and sent on the main
/// thread, runs on the thread pool over the shared client of <see cref="HttpClientFactory"/> (the platform's
/// certificate validation plus the one optional extra root), and ends on the main thread in the update timing of a
/// later frame: the result fields are set, <see cref="Completed"/> is raised and then the task of <see cref="Send"/>
/// completes, so awaiting code resumes there. Only http and https addresses are sent. Main thread only.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    /// <summary>The default cap on the bytes of an answer's body.</summary>
    public const int DefaultMaxResponseBytes = 64 * 1024 * 1024;

    private static readonly IReadOnlyDictionary<string, string> _emptyHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly HttpMethod _method;
    private readonly Func<HttpContent>? _content;
    private readonly TextureCaps? _texture;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly TaskCompletionSource<HttpRequest> _completion = new();
    private readonly CancellationTokenSource _abort = new();
    private IReadOnlyDictionary<string, string> _responseHeaders = _emptyHeaders;
    private byte[] _data = Array.Empty<byte>();
    private string? _text;
    private bool _sent;
    private bool _disposed;

    private HttpRequest(string url, HttpMethod method, Func<HttpContent>? content, TextureCaps? texture)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        _method = method;
        _content = content;
        _texture = texture;
    }

    /// <summary>The address as given.</summary>
    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method => _method.Method;

    /// <summary>Seconds the whole exchange may take before it ends as <see cref="HttpRequestResult.TimedOut"/>; 0 (the default) waits as long as it takes. Read by <see cref="Send"/>.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>An answer whose body is longer ends as <see cref="HttpRequestResult.DataProcessingError"/>. Read by <see cref="Send"/>.</summary>
    public int MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>True once the request has ended, whichever way.</summary>
    public bool IsDone { get; private set; }

    public HttpRequestResult Result { get; private set; } = HttpRequestResult.InProgress;

    /// <summary>The status code of the answer; 0 when none came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body of the answer (also for a status that is not 2xx); empty until done.</summary>
    public byte[] Data => _data;

    /// <summary>The body as text: UTF-8 unless a byte-order mark says otherwise; empty until done.</summary>
    public string Text => _text ??= Decode(_data);

    /// <summary>The decoded image of a texture request that succeeded, else null. The caller owns it.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The answer's headers (content headers included), names compared without case.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>Raised on the main thread, in the update timing, when the request ends; before the task of <see cref="Send"/> completes.</summary>
    public event Action<HttpRequest>? Completed;

    public static HttpRequest Get(string url) => new(url, HttpMethod.Get, null, null);

    /// <summary>A POST of the fields as "application/x-www-form-urlencoded", in the order given.</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var copy = fields.ToArray();
        return new HttpRequest(url, HttpMethod.Post, () => new FormUrlEncodedContent(copy), null);
    }

    /// <summary>A POST of the text in UTF-8 with the given content type (for example "application/json").</summary>
    public static HttpRequest Post(string url, string body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Post(url, Encoding.UTF8.GetBytes(body), contentType);
    }

    /// <summary>A POST of the bytes with the given content type. Throws <see cref="FormatException"/> for a content type that is not one.</summary>
    public static HttpRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        var mediaType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        var copy = (byte[])body.Clone();
        return new HttpRequest(url, HttpMethod.Post, () =>
        {
            var content = new ByteArrayContent(copy);
            content.Headers.ContentType = mediaType;
            return content;
        }, null);
    }

    /// <summary>
    /// A GET whose body is decoded as a PNG or JPEG image into <see cref="Texture"/>, on the worker. The body is read up
    /// to <paramref name="maxBytes"/> and the image's dimensions are checked against the cap before anything is decoded.
    /// </summary>
    public static HttpRequest GetTexture(string url, int maxBytes = Texture2D.DefaultMaxBytes, int maxDimension = Texture2D.DefaultMaxDimension)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxDimension);
        // The body is not read past what the decoder would accept.
        return new HttpRequest(url, HttpMethod.Get, null, new TextureCaps(maxBytes, maxDimension)) { MaxResponseBytes = maxBytes };
    }

    /// <summary>Adds a request header. Throws for a name or value that would break the header block.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny("\r\n:") >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            throw new ArgumentException($"the header \"{name}\" has a line break or a colon where none may be");
        }
        if (_sent)
        {
            throw new InvalidOperationException("headers are set before the request is sent");
        }
        _headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>
    /// Sends the request. The task completes with this request in the update timing of a later frame, whatever the
    /// outcome (read <see cref="Result"/>); it never faults. An address that is not http or https ends as
    /// <see cref="HttpRequestResult.ConnectionError"/> without any traffic. A request is sent once.
    /// </summary>
    public Task<HttpRequest> Send()
    {
        EngineThread.AssertMain("HttpRequest.Send");
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent)
        {
            throw new InvalidOperationException("a request is sent once; make a new one to send again");
        }
        _sent = true;
        var context = FrameScheduler.Context
            ?? throw new InvalidOperationException("no frame loop runs to end the request on; start an EngineHost first");
        if (IsDone)
        {
            // Aborted before it was sent.
            context.Post(static s => ((HttpRequest)s!).RaiseCompleted(), this);
            return _completion.Task;
        }
        if (!TryParseAddress(Url, out var address))
        {
            var refused = HttpOutcome.Failure(HttpRequestResult.ConnectionError,
                $"the address \"{Url}\" is not an absolute http or https address");
            context.Post(static s => ((Pending)s!).Finish(), new Pending(this, refused));
            return _completion.Task;
        }
        var message = BuildMessage(address);
        var exchange = new HttpExchange(message, TimeoutSeconds, MaxResponseBytes, _texture?.MaxBytes, _texture?.MaxDimension, Url);
        var token = _abort.Token;
        // Off the main thread's context, so no continuation of the exchange comes back to the frame loop by itself.
        _ = Task.Run(async () =>
        {
            var outcome = await exchange.RunAsync(token).ConfigureAwait(false);
            context.Post(static s => ((Pending)s!).Finish(), new Pending(this, outcome));
        });
        return _completion.Task;
    }

    /// <summary>
    /// Ends the request now as <see cref="HttpRequestResult.Aborted"/> and stops its traffic; <see cref="Completed"/> and the
    /// task follow in the next update timing. Nothing happens once the request has ended.
    /// </summary>
    public void Abort()
    {
        EngineThread.AssertMain("HttpRequest.Abort");
        if (IsDone)
        {
            return;
        }
        _abort.Cancel();
        Apply(HttpOutcome.Failure(HttpRequestResult.Aborted, "the request was aborted"));
        if (_sent)
        {
            var context = FrameScheduler.Context;
            if (context is null)
            {
                RaiseCompleted();
            }
            else
            {
                context.Post(static s => ((HttpRequest)s!).RaiseCompleted(), this);
            }
        }
    }

    /// <summary>
    /// Aborts the request when it is still running; <see cref="Completed"/> is not raised for it afterwards (the task
    /// still completes). The texture, if any, stays the caller's.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        if (!IsDone && EngineThread.IsMainThread)
        {
            Abort();
        }
        _disposed = true;
    }

    private HttpRequestMessage BuildMessage(Uri address)
    {
        var message = new HttpRequestMessage(_method, address);
        if (_content is not null)
        {
            message.Content = _content();
        }
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                // Content headers (Content-Type, ...) belong to the body.
                message.Content ??= new ByteArrayContent(Array.Empty<byte>());
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private void Finish(HttpOutcome outcome)
    {
        if (IsDone)
        {
            // Aborted while the answer was on its way: it is dropped.
            if (outcome.Texture.IsAlive())
            {
                outcome.Texture.Release();
            }
            return;
        }
        Apply(outcome);
        RaiseCompleted();
    }

    private void Apply(HttpOutcome outcome)
    {
        IsDone = true;
        Result = outcome.Result;
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        _data = outcome.Body;
        _text = null;
        _responseHeaders = outcome.Headers ?? _emptyHeaders;
        Texture = outcome.Texture;
    }

    private void RaiseCompleted()
    {
        try
        {
            if (!_disposed)
            {
                Completed?.Invoke(this);
            }
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
        }
        _completion.TrySetResult(this);
    }

    private static bool TryParseAddress(string url, out Uri address)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            && parsed.Host.Length > 0)
        {
            address = parsed;
            return true;
        }
        address = null!;
        return false;
    }

    private static string Decode(byte[] data)
    {
        if (data.Length == 0)
        {
            return string.Empty;
        }
        // The common case in one vectorised pass: no byte-order mark, or the UTF-8 one.
        if (data is [0xEF, 0xBB, 0xBF, ..])
        {
            return Encoding.UTF8.GetString(data, 3, data.Length - 3);
        }
        if (data[0] is not (0xFE or 0xFF or 0x00))
        {
            return Encoding.UTF8.GetString(data);
        }
        using var reader = new StreamReader(new MemoryStream(data, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private readonly record struct TextureCaps(int MaxBytes, int MaxDimension);

    private sealed record Pending(HttpRequest Request, HttpOutcome Outcome)
    {
        public void Finish() => Request.Finish(Outcome);
    }
}
