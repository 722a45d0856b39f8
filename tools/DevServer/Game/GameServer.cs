using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DevServer.Game;

/// <summary>
/// The development game server: WebSocket on 127.0.0.1 at <see cref="Path"/>, one <see cref="GameSession"/> per
/// connection. Start it in-process with <see cref="Start"/> or <see cref="StartAsync"/> and stop it by disposing;
/// sessions run on the server's threads, and every public member may be called from any thread.
/// </summary>
public sealed class GameServer : IAsyncDisposable, IDisposable
{
    /// <summary>The address it listens on: loopback only.</summary>
    public const string Host = "127.0.0.1";

    /// <summary>The WebSocket path, as the client's settings form it.</summary>
    public const string Path = "/ws";

    private readonly WebApplication _app;
    private readonly GameServerOptions _options;
    private readonly byte _mask;
    private readonly CancellationTokenSource _stopping = new();
    private readonly List<TaskCompletionSource<GameSession>> _sessions = new();
    private int _sessionCount;
    private int _guestCount;
    private int _stopped;

    private GameServer(GameServerOptions options)
    {
        options.Validate();
        _options = options;
        // The mask is shared with the client through the build configuration, never written here.
        _mask = options.KeyMaskByte ?? BuildConfig.Current.KeyMaskByte;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        _app = builder.Build();
        // No server-side keep-alive: the client pings, and a silent session must send nothing at all.
        _app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        _app.Map(Path, Accept);
    }

    /// <summary>The port it listens on (the free one it took when the options asked for 0).</summary>
    public int Port { get; private set; }

    /// <summary>"ws://127.0.0.1:PORT/ws".</summary>
    public string Url => "ws://" + Host + ":" + Port.ToString(CultureInfo.InvariantCulture) + Path;

    /// <summary>Connections accepted so far.</summary>
    public int SessionCount => Volatile.Read(ref _sessionCount);

    /// <summary>The connections accepted so far, in order.</summary>
    public IReadOnlyList<GameSession> Sessions
    {
        get
        {
            lock (_sessions)
            {
                return _sessions.Where(s => s.Task.IsCompletedSuccessfully).Select(s => s.Task.Result).ToArray();
            }
        }
    }

    /// <summary>
    /// Points the loaded build settings at this server (LAN host and port, <c>useLocalIP</c>), through the same seam
    /// as the app's --setting. Main thread, before the scripts read <c>SDKConfigSO.WebSocketFullIP</c>.
    /// </summary>
    public void PointSettingsHere()
    {
        LaunchOverrides.ApplySetting("SDKConfigSO.useLocalIP=true");
        LaunchOverrides.ApplySetting("SDKConfigSO.webSocketIpLocal=" + Host);
        LaunchOverrides.ApplySetting("SDKConfigSO.webSocketPortLocal=" + Port.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Starts listening and returns once the port is bound; blocks the calling thread while it binds.</summary>
    public static GameServer Start(GameServerOptions? options = null)
    {
        var server = new GameServer(options ?? new GameServerOptions());
        // Bound off the caller's context, so a main thread with a frame-loop context cannot deadlock on it.
        Task.Run(() => server._app.StartAsync()).GetAwaiter().GetResult();
        server.Port = server.BoundPort();
        server.Log("listening on " + server.Url);
        return server;
    }

    /// <summary>Starts listening; completes once the port is bound.</summary>
    public static async Task<GameServer> StartAsync(GameServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        var server = new GameServer(options ?? new GameServerOptions());
        await server._app.StartAsync(cancellationToken);
        server.Port = server.BoundPort();
        server.Log("listening on " + server.Url);
        return server;
    }

    /// <summary>The <paramref name="index"/>-th connection (0 = the first), once it has been accepted.</summary>
    public Task<GameSession> SessionAsync(int index, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return Slot(index).Task.WaitAsync(cancellationToken);
    }

    /// <summary>Ends every session and stops listening.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }
        await _stopping.CancelAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        Log("stopped");
    }

    /// <summary>As <see cref="DisposeAsync"/>, blocking the calling thread until it is done.</summary>
    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    internal string NextGuestUid() =>
        "guest" + (10000 + Interlocked.Increment(ref _guestCount)).ToString(CultureInfo.InvariantCulture);

    private async Task Accept(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext { KeepAliveInterval = TimeSpan.Zero });
        var index = Interlocked.Increment(ref _sessionCount) - 1;
        var session = new GameSession(this, index + 1, socket, _options);
        Slot(index).TrySetResult(session);
        await session.RunAsync(_mask, _stopping.Token);
    }

    private TaskCompletionSource<GameSession> Slot(int index)
    {
        lock (_sessions)
        {
            while (_sessions.Count <= index)
            {
                _sessions.Add(new TaskCompletionSource<GameSession>(TaskCreationOptions.RunContinuationsAsynchronously));
            }
            return _sessions[index];
        }
    }

    private int BoundPort()
    {
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new Uri(addresses.First()).Port;
    }

    private void Log(string line) => _options.Log?.Invoke("[GameServer] " + line);
}
