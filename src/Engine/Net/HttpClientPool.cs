using System.Security.Cryptography.X509Certificates;

namespace Engine.Net;

/// <summary>
/// The one client the engine's requests share, made by <see cref="HttpClientFactory"/>. A new client is made when the
/// extra trusted root changes, so a root set later applies to the requests sent after it. Any thread.
/// </summary>
internal static class HttpClientPool
{
    private static readonly object _gate = new();
    private static HttpClient? _client;
    private static X509Certificate2? _root;

    public static HttpClient Shared
    {
        get
        {
            lock (_gate)
            {
                var root = HttpClientFactory.ExtraTrustedRoot;
                if (_client is null || !ReferenceEquals(root, _root))
                {
                    // The old client is left to finish the requests it carries; it is not disposed under them.
                    _client = HttpClientFactory.Create();
                    _root = root;
                }
                return _client;
            }
        }
    }
}
