using BenchmarkDotNet.Attributes;
using DevServer;
using DevServer.Content;
using Engine.Net;
using Engine.Tasks;
using Engine.Testing;

namespace Benchmarks.Requests;

/// <summary>
/// 100 GET requests in flight at once to the loopback dev content server over HTTPS (16 KiB bodies): the scripts'
/// <see cref="HttpWrapper"/> (one result per request through its callback, delivered on the frame loop) against plain
/// <see cref="HttpClient"/> calls of the same requests. Target: the wrapper at 80% of plain throughput or better.
/// </summary>
public class HttpWrapperBenchmarks
{
    private const int InFlight = 100;
    private const int BodyBytes = 16 * 1024;

    private TestHost _host = null!;
    private ContentServer _server = null!;
    private HttpClient _plain = null!;
    private string _url = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        Engine.Core.EngineConsole.Reset();
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        _server = new ContentServer();
        HttpClientFactory.ExtraTrustedRoot = DevCertificates.Ca;
        _plain = HttpClientFactory.Create();
        _url = _server.BaseUrl + "api/bytes/" + BodyBytes;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Dispose();
        _server.Dispose();
        _host.Dispose();
        HttpClientFactory.Reset();
    }

    [Benchmark(Baseline = true)]
    // On the thread pool: the engine host's frame context is current here, and nothing pumps it during plain calls.
    public long PlainHttpClient() => Task.Run(PlainAsync).GetAwaiter().GetResult();

    [Benchmark]
    public long HttpWrapperGet()
    {
        long bytes = 0;
        var results = 0;
        for (var i = 0; i < InFlight; i++)
        {
            HttpWrapper.Create(_url, result =>
            {
                if (result.state != HttpResultState.Finished)
                {
                    throw new InvalidOperationException("a request failed: " + result.error);
                }
                bytes += result.data!.Length;
                results++;
            }).Get();
        }
        Pump(() => results == InFlight);
        return bytes;
    }

    /// <summary>The engine's requests under the wrapper, awaited on the frame loop: where the wrapper's own cost starts.</summary>
    [Benchmark]
    public long EngineHttpRequest()
    {
        long bytes = 0;
        var ended = 0;
        for (var i = 0; i < InFlight; i++)
        {
            var request = HttpRequest.Get(_url);
            request.Completed += r =>
            {
                bytes += r.Data.Length;
                ended++;
                r.Dispose();
            };
            _ = request.Send();
        }
        Pump(() => ended == InFlight);
        return bytes;
    }

    private async Task<long> PlainAsync()
    {
        var sizes = await Task.WhenAll(Enumerable.Range(0, InFlight).Select(async _ =>
        {
            using var response = await _plain.GetAsync(_url);
            response.EnsureSuccessStatusCode();
            return (long)(await response.Content.ReadAsByteArrayAsync()).Length;
        }));
        return sizes.Sum();
    }

    // The frame loop without pacing: a frame as soon as the workers have posted something. The wait spins without
    // sleeping, as the plain calls' wait wakes at once: a 1 ms sleep would measure the sleep, not the requests.
    private void Pump(Func<bool> done)
    {
        for (var frame = 0; frame < 1_000_000 && !done(); frame++)
        {
            _host.Step();
            var spinner = default(SpinWait);
            for (var spin = 0; spin < 10_000_000 && (FrameScheduler.Context?.PendingCount ?? 0) == 0 && !done(); spin++)
            {
                spinner.SpinOnce(sleep1Threshold: -1);
            }
        }
        if (!done())
        {
            throw new InvalidOperationException("the requests did not all end");
        }
    }
}
