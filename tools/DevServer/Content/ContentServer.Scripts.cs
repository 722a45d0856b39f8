using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace DevServer.Content;

/// <summary>
/// The endpoints the scripts' HTTP requests talk to, under <see cref="ScriptRoot"/>: an echo, the notice board's JSON
/// and banner, error statuses with bodies and bodies of a given size. Their answers follow the fault rules by the
/// last path segment ("echo", "notice.png", ...), so a test can make one hang or cut off mid-body.
/// </summary>
public sealed partial class ContentServer
{
    /// <summary>The URL path below which the script endpoints answer (never a mounted folder).</summary>
    public const string ScriptRoot = "/api";

    /// <summary>The largest body "/api/bytes/N" makes.</summary>
    public const int MaxScriptBytes = 64 * 1024 * 1024;

    /// <summary>The notices of "/api/notices.json": a title, the notices in order, the banner's path below the root.</summary>
    public static readonly string NoticesJson = JsonSerializer.Serialize(new
    {
        title = "公告",
        notices = new[]
        {
            new { title = "新年活动", text = "元旦期间登录即送金币 888，连续登录七天再送幸运抽奖一次。" },
            new { title = "维护通知", text = "1 月 3 日 02:00 至 04:00 停服维护，请提前下线。" },
        },
        image = "api/notice.png",
    }, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    private static bool IsScriptPath(string path) =>
        path.StartsWith(ScriptRoot + "/", StringComparison.Ordinal);

    private async Task ServeScript(HttpContext context, string path, string query)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var (status, contentType, body) = await AnswerScript(context.Request, path[(ScriptRoot.Length + 1)..]);
        var fault = status == StatusCodes.Status200OK ? FaultOf(name) : ContentFault.None;
        if (fault == ContentFault.NotFound)
        {
            (status, contentType, body) = (StatusCodes.Status404NotFound, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("not found: " + path));
        }
        var request = new ContentRequest(path, query, fault, status);
        _requests.Enqueue(request);
        _options.Log?.Invoke($"{context.Request.Method} {path}{query} -> {status}{(fault == ContentFault.None ? string.Empty : " (" + fault + ")")}");
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        try
        {
            if (fault is ContentFault.None or ContentFault.NotFound)
            {
                // "?chunked" leaves the length out, so the client learns the size only by reading.
                if (!context.Request.Query.ContainsKey("chunked"))
                {
                    context.Response.ContentLength = body.Length;
                }
                await context.Response.Body.WriteAsync(body, both.Token);
                FaultReachedIf(fault, request);
                return;
            }
            await ServeFault(context, request, body, both.Token);
        }
        catch (OperationCanceledException) when (both.Token.IsCancellationRequested)
        {
            // The client went away or the server stops.
        }
    }

    private void FaultReachedIf(ContentFault fault, ContentRequest request)
    {
        if (fault != ContentFault.None)
        {
            FaultReached?.Invoke(request);
        }
    }

    private static async Task<(int Status, string ContentType, byte[] Body)> AnswerScript(HttpRequest request, string endpoint)
    {
        const string json = "application/json; charset=utf-8";
        const string text = "text/plain; charset=utf-8";
        var segments = endpoint.Split('/');
        switch (segments)
        {
            case ["echo"]:
                using (var reader = new StreamReader(request.Body, Encoding.UTF8))
                {
                    var echoed = JsonSerializer.Serialize(new
                    {
                        method = request.Method,
                        contentType = request.ContentType ?? string.Empty,
                        query = request.QueryString.Value ?? string.Empty,
                        body = await reader.ReadToEndAsync(),
                    });
                    return (StatusCodes.Status200OK, json, Encoding.UTF8.GetBytes(echoed));
                }
            case ["notices.json"]:
                return (StatusCodes.Status200OK, json, Encoding.UTF8.GetBytes(NoticesJson));
            case ["notice.png"]:
                return (StatusCodes.Status200OK, "image/png", NoticeImage.Png);
            case ["status", var code] when int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out var status) && status is >= 400 and <= 599:
                return (status, text, Encoding.UTF8.GetBytes($"status {status} body from {ScriptRoot}/{endpoint}"));
            case ["bytes", var count] when int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= MaxScriptBytes:
                var bytes = new byte[n];
                Array.Fill(bytes, (byte)'a');
                return (StatusCodes.Status200OK, text, bytes);
            default:
                return (StatusCodes.Status404NotFound, text, Encoding.UTF8.GetBytes("no script endpoint " + ScriptRoot + "/" + endpoint));
        }
    }
}
