using System.Globalization;
using Engine.Core;
using Engine.Lua;
using Engine.Net;
using Engine.Tasks;

/// <summary>
/// One-shot HTTP requests for the scripts: made with an address and a callback, it runs one operation (form POST, JSON
/// POST, GET or texture GET) over the engine's HTTP layer and hands exactly one <see cref="HttpResult"/> to the callback
/// in the update timing of a later frame (a failure before anything is sent arrives before the call returns), then
/// disposes itself. <see cref="Dispose"/> is the cancel: a request in flight is aborted and delivers nothing. No
/// time-out, no retry. Main thread only.
/// </summary>
public sealed partial class HttpWrapper : IDisposable
{
    /// <summary>The cap on a response body (text, bytes or image file); a longer one ends in an error result.</summary>
    public const int MaxResponseBytes = 16 * 1024 * 1024;

    /// <summary>The result callback; set by <see cref="Create"/>, read and written by the scripts.</summary>
    public Action<HttpResult>? callback;

    private readonly Dictionary<string, string> _dict = new(StringComparer.Ordinal);
    private Uri? _uri;
    private bool _disposed;
    private HttpRequest? _req;
    private bool _isRequesting;
    private bool _delivered;

    /// <summary>True once disposed (by the scripts or after the result).</summary>
    internal bool IsDisposed => _disposed;

    /// <summary>The request held and not yet released; none once it is.</summary>
    internal HttpRequest? CurrentRequest => _req;

    /// <summary>A wrapper with no address and no callback; its operations end in an error result.</summary>
    public HttpWrapper()
    {
    }

    /// <summary>
    /// A wrapper for <paramref name="url"/>, escaped as a whole address (see <see cref="UriText"/>) and parsed as an
    /// absolute URI. Throws <see cref="UriFormatException"/> when it does not parse.
    /// </summary>
    public static HttpWrapper Create(string url, Action<HttpResult>? callback)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new HttpWrapper { _uri = new Uri(UriText.Escape(url), UriKind.Absolute), callback = callback };
    }

    /// <summary>Form POST of <paramref name="fields"/> (URL-encoded into the body).</summary>
    public void Post(Dictionary<string, string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if (Refused(nameof(PostInternal)))
        {
            return;
        }
        PostInternal(new Dictionary<string, string>(fields, StringComparer.Ordinal)).Forget();
    }

    /// <summary>Form POST of the pairs of a script table whose key and value are both texts; other pairs are skipped with a warning.</summary>
    public void Post(LuaTableRef table)
    {
        ArgumentNullException.ThrowIfNull(table);
        Dictionary<string, string> fields;
        using (table)
        {
            var pairs = table.StringPairs(out var skipped);
            if (skipped > 0)
            {
                EngineConsole.LogWarning(string.Format(CultureInfo.InvariantCulture, "[HttpWrapper] Post 跳过 {0} 个键或值不是文本的字段", skipped));
            }
            fields = new Dictionary<string, string>(pairs, StringComparer.Ordinal);
        }
        if (Refused(nameof(PostInternal)))
        {
            return;
        }
        PostInternal(fields).Forget();
    }

    /// <summary>Form POST of the fields added with <see cref="AddField"/>.</summary>
    public void Post()
    {
        if (Refused(nameof(PostInternal)))
        {
            return;
        }
        PostInternal(new Dictionary<string, string>(_dict, StringComparer.Ordinal)).Forget();
    }

    /// <summary>Adds a form field; a key that is already there throws and the first value stays.</summary>
    public void AddField(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!_dict.TryAdd(key, value))
        {
            throw new ArgumentException($"AddField: the field \"{key}\" is already there; its first value stays", nameof(key));
        }
    }

    /// <summary>JSON POST of the table, made into text by the scripts' global "TableToJsonStr" before anything is sent.</summary>
    public void PostJson(LuaTableRef table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (Refused(nameof(PostJsonInternal)))
        {
            table.Dispose();
            return;
        }
        PostJsonInternal(table).Forget();
    }

    public void Get()
    {
        if (Refused(nameof(GetInternal)))
        {
            return;
        }
        GetInternal().Forget();
    }

    /// <summary>GET whose body is decoded as a PNG or JPEG image into the result's texture and sprite.</summary>
    public void GetTexture()
    {
        if (Refused(nameof(GetTextureInternal)))
        {
            return;
        }
        GetTextureInternal().Forget();
    }

    /// <summary>
    /// Marks the wrapper disposed. A request in flight is aborted (its operation releases it when its wait ends and
    /// delivers nothing); a finished one is released now. Calling again does nothing more.
    /// </summary>
    public void Dispose()
    {
        _disposed = true;
        if (_req is null)
        {
            return;
        }
        if (_isRequesting)
        {
            EngineConsole.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "[HttpWrapper] Dispose 时请求还在进行中，先取消请求，延迟销毁: _req={0}", _req.GetHashCode()));
            try
            {
                _req.Abort();
            }
            catch (Exception e)
            {
                EngineConsole.LogError("[HttpWrapper] Dispose 取消请求时异常: " + e.Message);
            }
        }
        else
        {
            _req.Dispose();
        }
        _req = null;
    }

    // One wrapper, one request in flight: a second operation would race the first for the one result.
    private bool Refused(string operation)
    {
        if (!_isRequesting)
        {
            return false;
        }
        EngineConsole.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "[HttpWrapper] {0} 被拒绝: 已有请求在进行中，一个 HttpWrapper 只发一个请求: _req={1}", operation, _req?.GetHashCode()));
        return true;
    }
}
