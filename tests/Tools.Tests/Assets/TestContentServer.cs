using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tools.Tests.Assets;

/// <summary>
/// A content server on 127.0.0.1 over HTTPS (Kestrel): serves the files of a folder under "/&lt;package&gt;/",
/// records every request, and misbehaves per file as told. Stops by itself when disposed.
/// </summary>
public sealed class TestContentServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentQueue<string> _requests = new();

    public TestContentServer(string folder, X509Certificate2 certificate, string packageName = "DefaultPackage")
    {
        _folder = folder;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
        _app = builder.Build();
        _app.Run(context => Serve(context, packageName));
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Root = address.TrimEnd('/') + "/" + packageName;
    }

    /// <summary>"https://127.0.0.1:port/&lt;package&gt;": the package root.</summary>
    public string Root { get; }

    public ConcurrentDictionary<string, ServeRule> Rules { get; } = new(StringComparer.Ordinal);

    /// <summary>Every request so far: file name and query, in arrival order.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>The file names requested so far, without queries.</summary>
    public IReadOnlyList<string> RequestedFiles => Requests.Select(r => r.Split('?')[0]).ToArray();

    public void ClearRequests() => _requests.Clear();

    public void Dispose()
    {
        _stopping.Cancel();
        Task.Run(() => _app.StopAsync()).GetAwaiter().GetResult();
        Task.Run(() => _app.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    private async Task Serve(HttpContext context, string packageName)
    {
        var path = context.Request.Path.Value ?? string.Empty;
        var prefix = "/" + packageName + "/";
        var name = path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : string.Empty;
        _requests.Enqueue(name + context.Request.QueryString.Value);
        var file = Path.Combine(_folder, name);
        if (name.Length == 0 || name.Contains('/') || !File.Exists(file) || Rules.GetValueOrDefault(name) == ServeRule.NotFound)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var bytes = await File.ReadAllBytesAsync(file);
        switch (Rules.GetValueOrDefault(name))
        {
            case ServeRule.Hang:
                using (var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token))
                {
                    await Task.Delay(Timeout.Infinite, both.Token).ContinueWith(_ => { });
                }
                return;
            case ServeRule.Truncate:
                await context.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                return;
            case ServeRule.Cut:
                context.Response.ContentLength = bytes.Length;
                await context.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                await context.Response.Body.FlushAsync();
                // Long enough for the client to read what came; the cut must fall inside the body, not before it.
                await Task.Delay(300);
                context.Abort();
                return;
            case ServeRule.Corrupt:
                bytes[bytes.Length / 2] ^= 0xFF;
                break;
        }
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes);
    }
}
