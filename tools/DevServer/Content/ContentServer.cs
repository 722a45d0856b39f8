using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Engine.Assets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DevServer.Content;

/// <summary>
/// A static content server on 127.0.0.1 over HTTPS (Kestrel): folders mounted under URL paths, every request
/// recorded, and per-file faults on request. Only plain path segments reach the disk. Started by the constructor;
/// stopped (hanging requests included) by <see cref="Dispose"/>. Thread-safe.
/// </summary>
public sealed partial class ContentServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly ContentServerOptions _options;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentQueue<ContentRequest> _requests = new();
    private readonly ConcurrentDictionary<string, ContentFault> _faults = new(StringComparer.Ordinal);
    private volatile MountPoint[] _mounts = [];
    private int _disposed;

    public ContentServer(ContentServerOptions? options = null)
    {
        _options = options ?? new ContentServerOptions();
        if (_options.Port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(options), _options.Port, "a port is 0 (any free one) to 65535");
        }
        var certificate = _options.Certificate ?? DevCertificates.Leaf;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        // The host must not take Ctrl+C or SIGTERM from the process it lives in (the app, a test runner).
        builder.Services.AddSingleton<IHostLifetime, DetachedLifetime>();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, _options.Port, l => l.UseHttps(certificate)));
        _app = builder.Build();
        _app.Run(Serve);
        // Off any caller's synchronization context: Kestrel's start must not wait on a frame loop.
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
    }

    /// <summary>Raised on a server thread once a faulty answer has gone out as far as it goes (a stall has begun).</summary>
    public event Action<ContentRequest>? FaultReached;

    public int Port { get; }

    /// <summary>"https://127.0.0.1:port/": what a download root setting takes.</summary>
    public string BaseUrl => string.Create(CultureInfo.InvariantCulture, $"https://127.0.0.1:{Port}/");

    /// <summary>Every request so far, in arrival order.</summary>
    public IReadOnlyList<ContentRequest> Requests => _requests.ToArray();

    public void ClearRequests() => _requests.Clear();

    /// <summary>
    /// Serves <paramref name="folder"/> under <paramref name="urlPath"/> ("/" or "/a/b"); the longest matching mount
    /// wins. A later mount of the same path replaces the earlier one.
    /// </summary>
    public void Mount(string urlPath, string folder)
    {
        ArgumentNullException.ThrowIfNull(urlPath);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var segments = urlPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (!segments.All(PackageNames.IsSafeFileName))
        {
            throw new ArgumentException($"\"{urlPath}\" is not a path of plain segments", nameof(urlPath));
        }
        lock (_faults)
        {
            _mounts = _mounts.Where(m => !m.Segments.SequenceEqual(segments, StringComparer.Ordinal))
                .Append(new MountPoint(segments, Path.GetFullPath(folder)))
                .OrderByDescending(m => m.Segments.Length)
                .ToArray();
        }
    }

    /// <summary>
    /// Answers every file matching <paramref name="pattern"/> with <paramref name="fault"/>: a file name, or "*" and a
    /// suffix ("*.bundle", "*" for all). <see cref="ContentFault.None"/> removes the rule.
    /// </summary>
    public void SetFault(string pattern, ContentFault fault)
    {
        ArgumentException.ThrowIfNullOrEmpty(pattern);
        if (fault == ContentFault.None)
        {
            _faults.TryRemove(pattern, out _);
        }
        else
        {
            _faults[pattern] = fault;
        }
    }

    public void ClearFaults() => _faults.Clear();

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        _stopping.Cancel();
        Task.Run(() => _app.StopAsync()).GetAwaiter().GetResult();
        Task.Run(() => _app.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        _stopping.Dispose();
    }

    /// <summary>The fault for a file name: the options' lookup first, then exact rules, then the longest "*suffix" rule.</summary>
    private ContentFault FaultOf(string fileName)
    {
        if (_options.FaultFor?.Invoke(fileName) is { } external and not ContentFault.None)
        {
            return external;
        }
        if (_faults.TryGetValue(fileName, out var exact))
        {
            return exact;
        }
        var best = ContentFault.None;
        var bestLength = -1;
        foreach (var (pattern, fault) in _faults)
        {
            if (pattern.StartsWith('*') && pattern.Length - 1 > bestLength && fileName.EndsWith(pattern[1..], StringComparison.Ordinal))
            {
                best = fault;
                bestLength = pattern.Length - 1;
            }
        }
        return best;
    }

    /// <summary>The file a URL path names under its mount, or null when none may be reached.</summary>
    private string? Resolve(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0 || !segments.All(PackageNames.IsSafeFileName))
        {
            return null;
        }
        foreach (var mount in _mounts)
        {
            if (mount.Segments.Length < segments.Length
                && segments.Take(mount.Segments.Length).SequenceEqual(mount.Segments, StringComparer.Ordinal))
            {
                var file = Path.Combine([mount.Folder, .. segments.Skip(mount.Segments.Length)]);
                return File.Exists(file) ? file : null;
            }
        }
        return null;
    }

    private sealed class DetachedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private sealed record MountPoint(string[] Segments, string Folder);
}
