/*
 * Answers each request by handing script paths to ServeScript and resolving the rest to a file
 * under a mount. The request is recorded and logged before its body goes out, so one that hangs
 * already shows in Requests. A healthy file is then streamed or paced, while a faulty one is read
 * whole and passed to ServeFault. Waits and writes share a token that ends them when the client
 * leaves or Dispose cancels _stopping.
 */
using Microsoft.AspNetCore.Http;

namespace DevServer.Content;

public sealed partial class ContentServer
{
    private async Task Serve(HttpContext context)
    {
        var path = context.Request.Path.Value ?? string.Empty;
        var query = context.Request.QueryString.Value ?? string.Empty;
        if (IsScriptPath(path))
        {
            await ServeScript(context, path, query);
            return;
        }
        // Methods other than GET and HEAD resolve to null and so end as 404, like a missing file.
        var file = HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method) ? Resolve(path) : null;
        var name = path[(path.LastIndexOf('/') + 1)..];
        // Rules apply only to files that exist: a missing one is recorded with None, which tells a
        // plain 404 from a NotFound rule's.
        var fault = file is null ? ContentFault.None : FaultOf(name);
        var status = file is null || fault == ContentFault.NotFound ? StatusCodes.Status404NotFound : StatusCodes.Status200OK;
        var request = new ContentRequest(path, query, fault, status);
        _requests.Enqueue(request);
        _options.Log?.Invoke($"{context.Request.Method} {path}{query} -> {status}{(fault == ContentFault.None ? string.Empty : " (" + fault + ")")}");
        if (status != StatusCodes.Status200OK)
        {
            context.Response.StatusCode = status;
            if (fault != ContentFault.None)
            {
                FaultReached?.Invoke(request);
            }
            return;
        }
        context.Response.ContentType = ContentTypeOf(name);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        var token = both.Token;
        try
        {
            if (fault == ContentFault.None && _options.PackageBytesPerSecond > 0 && IsPackageFile(name))
            {
                await ServePaced(context.Response, await File.ReadAllBytesAsync(file!, token), _options.PackageBytesPerSecond, token);
                return;
            }
            if (fault == ContentFault.None)
            {
                // The sharing flags let a publisher write, rename or delete the file while it is
                // being sent.
                await using var stream = new FileStream(file!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 81920, useAsync: true);
                context.Response.ContentLength = stream.Length;
                await stream.CopyToAsync(context.Response.Body, token);
                return;
            }
            await ServeFault(context, request, await File.ReadAllBytesAsync(file!, token), token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The client went away or the server stops: nothing to answer.
        }
    }

    /// <summary>
    /// ServeScript uses this too. Callers deal with None and NotFound first. Hang and Stall raise
    /// FaultReached before their endless wait, since only cancellation ends it.
    /// </summary>
    private async Task ServeFault(HttpContext context, ContentRequest request, byte[] bytes, CancellationToken token)
    {
        var response = context.Response;
        switch (request.Fault)
        {
            case ContentFault.Hang:
                FaultReached?.Invoke(request);
                await Task.Delay(Timeout.Infinite, token);
                return;
            // No length is set, so the client sees a normal end and must notice the loss itself.
            // Half rounds down: 5 bytes send 2.
            case ContentFault.Truncate:
                await response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), token);
                FaultReached?.Invoke(request);
                return;
            case ContentFault.Cut:
                response.ContentLength = bytes.Length;
                await response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), token);
                await response.Body.FlushAsync(token);
                // Long enough for the client to read what came; the cut must fall inside the body, not before it.
                await Task.Delay(300, token);
                FaultReached?.Invoke(request);
                context.Abort();
                return;
            case ContentFault.Stall:
                response.ContentLength = bytes.Length;
                await response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), token);
                await response.Body.FlushAsync(token);
                FaultReached?.Invoke(request);
                await Task.Delay(Timeout.Infinite, token);
                return;
            // An empty body has no byte to flip and goes out as it is. XOR with 0xFF changes any
            // value, such as 0x41 to 0xBE, and the length stays right.
            case ContentFault.Corrupt when bytes.Length > 0:
                bytes[bytes.Length / 2] ^= 0xFF;
                break;
        }
        response.ContentLength = bytes.Length;
        await response.Body.WriteAsync(bytes, token);
        FaultReached?.Invoke(request);
    }

    // Ten slices a second, each flushed, so the client sees the bytes arrive steadily.
    private static async Task ServePaced(HttpResponse response, byte[] bytes, int bytesPerSecond, CancellationToken token)
    {
        response.ContentLength = bytes.Length;
        // Rates below 10 would divide to 0 and the loop would never advance, hence at least one
        // byte. At 1000 bytes a second, 250 bytes go as 100, 100 and 50 with two pauses.
        var slice = Math.Max(1, bytesPerSecond / 10);
        for (var offset = 0; offset < bytes.Length; offset += slice)
        {
            await response.Body.WriteAsync(bytes.AsMemory(offset, Math.Min(slice, bytes.Length - offset)), token);
            await response.Body.FlushAsync(token);
            // No pause follows the last slice, so the response ends at once.
            if (offset + slice < bytes.Length)
            {
                await Task.Delay(100, token);
            }
        }
    }

    private static bool IsPackageFile(string name) =>
        name.EndsWith(".bundle", StringComparison.Ordinal) || name.EndsWith(".rawfile", StringComparison.Ordinal);

    /// <summary>
    /// Matching is case-sensitive: ".JSON" falls to the binary default, as do package files.
    /// </summary>
    private static string ContentTypeOf(string name) => Path.GetExtension(name) switch
    {
        ".json" => "application/json; charset=utf-8",
        ".txt" or ".version" => "text/plain; charset=utf-8",
        ".html" => "text/html; charset=utf-8",
        ".pem" => "application/x-pem-file",
        _ => "application/octet-stream",
    };
}
