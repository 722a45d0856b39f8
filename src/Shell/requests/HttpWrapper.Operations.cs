using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Lua;
using Engine.Net;
using Engine.UI;

public sealed partial class HttpWrapper
{
    private Task PostInternal(Dictionary<string, string> fields) =>
        Run(nameof(PostInternal), () => HttpRequest.PostForm(Address(), fields), texture: false);

    private Task PostJsonInternal(LuaTableRef table)
    {
        // The body is made before anything is sent, so its failures reach the callback before PostJson returns.
        return Run(nameof(PostJsonInternal), () =>
        {
            string json;
            using (table)
            {
                json = TableToJson(table);
            }
            return HttpRequest.Post(Address(), json, "application/json");
        }, texture: false);
    }

    private Task GetInternal() => Run(nameof(GetInternal), () => HttpRequest.Get(Address()), texture: false);

    private Task GetTextureInternal() =>
        Run(nameof(GetTextureInternal), () => HttpRequest.GetTexture(Address(), MaxResponseBytes), texture: true);

    /// <summary>One operation: make the request, send it, wait in the frame loop, then one result or, once disposed, only the release.</summary>
    private async Task Run(string operation, Func<HttpRequest> create, bool texture)
    {
        HttpRequest? request = null;
        try
        {
            request = create();
            request.MaxResponseBytes = MaxResponseBytes;
            // A finished request still held here (an operation started from the callback) is released first.
            _req?.Dispose();
            _req = request;
            _isRequesting = true;
            await request.Send();
            _isRequesting = false;
            if (request.Result != HttpRequestResult.Success)
            {
                throw new HttpWrapperException(FailureText(request, texture));
            }
            if (_disposed || _delivered)
            {
                if (texture)
                {
                    EngineConsole.LogWarning(string.Format(CultureInfo.InvariantCulture,
                        "[HttpWrapper] GetTextureInternal await 后检测到已 Dispose，清理资源并返回: req={0}", request.GetHashCode()));
                }
                ReleaseUndelivered(request, operation);
                return;
            }
            if (!texture)
            {
                Result(request, texture: false);
                return;
            }
            try
            {
                Result(request, texture: true);
            }
            catch (Exception e)
            {
                EngineConsole.LogError("[HttpWrapper] GetTextureInternal Result 调用异常: " + e.Message + ", StackTrace: " + e.StackTrace);
                throw new HttpWrapperException("HttpWrapper回调函数错误111: " + e.Message);
            }
        }
        catch (Exception e)
        {
            // Only one operation is in flight at a time, so whatever failed here was it.
            _isRequesting = false;
            Fail(operation, request, e, texture);
        }
    }

    /// <summary>A failed operation: one error result while nobody disposed the wrapper, else only the release.</summary>
    private void Fail(string operation, HttpRequest? request, Exception e, bool texture)
    {
        if (_disposed || _delivered)
        {
            if (texture)
            {
                EngineConsole.LogWarning(string.Format(CultureInfo.InvariantCulture,
                    "[HttpWrapper] GetTextureInternal 请求被主动取消: req={0}, ExceptionType={1}, Message={2}",
                    request?.GetHashCode(), e.GetType().Name, e.Message));
            }
            if (request is not null)
            {
                ReleaseUndelivered(request, operation);
            }
            return;
        }
        if (texture)
        {
            EngineConsole.LogError(string.Format(CultureInfo.InvariantCulture,
                "[HttpWrapper] GetTextureInternal 异常捕获: req={0}, req==null={1}, _req={2}, _req==null={3}, ExceptionType={4}, Message={5}, StackTrace={6}",
                request?.GetHashCode(), request is null, _req?.GetHashCode(), _req is null, e.GetType().Name, e.Message, e.StackTrace));
        }
        Deliver(new HttpResult { state = HttpResultState.Error, error = e.Message });
        Dispose();
    }

    /// <summary>The result of a request that ended without error, to the callback inside a guard; then the wrapper disposes itself.</summary>
    private void Result(HttpRequest request, bool texture)
    {
        if (_disposed)
        {
            EngineConsole.LogWarning("[HttpWrapper] Result 调用时已 disposed，直接返回");
            return;
        }
        var result = new HttpResult();
        if (string.IsNullOrEmpty(request.Error))
        {
            result.state = HttpResultState.Finished;
            result.text = request.Text;
            result.data = request.Data;
            if (texture && request.Texture is { } downloaded)
            {
                result.sprite = Sprite.Create(downloaded, new Rect(0, 0, downloaded.Width, downloaded.Height), new Vector2(0.5f, 0.5f));
                result.texture = downloaded;
            }
        }
        else
        {
            result.state = HttpResultState.Error;
            result.error = request.Error;
        }
        Deliver(result);
        Dispose();
    }

    /// <summary>Calls the callback (when set) at most once per wrapper; a failing callback is logged in full and the wrapper goes on.</summary>
    private void Deliver(HttpResult result)
    {
        _delivered = true;
        var target = callback;
        if (target is null)
        {
            return;
        }
        try
        {
            target(result);
        }
        catch (Exception e)
        {
            EngineConsole.LogError("[HttpWrapper] 回调函数错误: Callback=" + GetActionInfo(target) + ", ExceptionType=" + e.GetType().Name
                + ", Message=" + e.Message + "\nStackTrace:\n" + e.StackTrace + "\nInnerException: " + (e.InnerException?.ToString() ?? "null"));
        }
    }

    /// <summary>Releases a request whose result nobody receives: its decoded texture too, which no script owns.</summary>
    private void ReleaseUndelivered(HttpRequest request, string operation)
    {
        try
        {
            if (request.Texture.IsAlive())
            {
                request.Texture.Release();
            }
            request.Dispose();
        }
        catch (Exception e)
        {
            EngineConsole.LogError("[HttpWrapper] " + operation + " 清理已 Dispose 的请求时异常: " + e.Message);
        }
        if (ReferenceEquals(_req, request))
        {
            _req = null;
        }
    }

    private string Address() => _uri?.AbsoluteUri ?? throw new HttpWrapperException("请求地址为空: 用 HttpWrapper.Create(url, callback) 创建");

    /// <summary>The JSON text of a script table through the scripts' "TableToJsonStr", called in the host's interpreter.</summary>
    private static string TableToJson(LuaTableRef table)
    {
        var host = LuaSvrManagerNew.Instance;
        var vm = host.IsAlive() ? host.LuaEnv : null;
        if (vm is null || vm.IsDisposed)
        {
            throw new HttpWrapperException("LuaEnv 未初始化");
        }
        using var function = vm.GetFunction("TableToJsonStr") ?? throw new HttpWrapperException("找不到 TableToJsonStr 函数");
        object?[] results;
        try
        {
            results = function.Call(table);
        }
        catch (LuaScriptException e)
        {
            throw new HttpWrapperException("TableToJsonStr 调用失败: " + e.ErrorMessage);
        }
        return results.Length > 0 && results[0] is string text ? text : throw new HttpWrapperException("TableToJsonStr 返回结果无效");
    }

    /// <summary>The request's error text, then a line break and the body when a buffer download has one that is not blank.</summary>
    private static string FailureText(HttpRequest request, bool texture)
    {
        var error = request.Error ?? string.Empty;
        return texture || string.IsNullOrWhiteSpace(request.Text) ? error : error + "\n" + request.Text;
    }

    /// <summary>How a callback is named in the log: its method, "(Lambda)" for a compiler-made one, and its target's type.</summary>
    internal static string GetActionInfo(Delegate? action)
    {
        if (action is null)
        {
            return "null";
        }
        try
        {
            var method = action.Method;
            var text = "Method=" + (method.DeclaringType?.FullName ?? "Unknown") + "." + method.Name;
            if (method.Name.Contains('<', StringComparison.Ordinal) && method.Name.Contains('>', StringComparison.Ordinal))
            {
                text += " (Lambda)";
            }
            if (action.Target is { } target)
            {
                text += ", Target=" + target.GetType().Name;
            }
            return text;
        }
        catch (Exception e)
        {
            return "获取 Action 信息失败: " + e.Message;
        }
    }

    /// <summary>The request's error text: "null" when it has none, "req is null" without a request.</summary>
    internal static string GetRequestError(HttpRequest? request)
    {
        if (request is null)
        {
            return "req is null";
        }
        try
        {
            return request.Error ?? "null";
        }
        catch (Exception e)
        {
            return "获取 error 异常: " + e.Message;
        }
    }

    /// <summary>The name of how the request ended, "req is null" without a request.</summary>
    internal static string GetRequestResult(HttpRequest? request)
    {
        if (request is null)
        {
            return "req is null";
        }
        try
        {
            return request.Result.ToString();
        }
        catch (Exception e)
        {
            return "获取 result 异常: " + e.Message;
        }
    }
}
