using System.Collections.Concurrent;
using System.Security.Cryptography.X509Certificates;
using DevServer.Content;

namespace Tools.Tests.Assets;

/// <summary>
/// The dev content server serving one folder under "/&lt;package&gt;/", with the fault table the host-mode tests
/// fill per file name. Stops by itself when disposed.
/// </summary>
public sealed class TestContentServer : IDisposable
{
    private readonly ContentServer _server;
    private readonly string _prefix;

    public TestContentServer(string folder, X509Certificate2 certificate, string packageName = "DefaultPackage")
    {
        _prefix = "/" + packageName + "/";
        _server = new ContentServer(new ContentServerOptions { Certificate = certificate, FaultFor = name => Map(Rules.GetValueOrDefault(name)) });
        _server.Mount("/" + packageName, folder);
        Root = _server.BaseUrl + packageName;
    }

    /// <summary>"https://127.0.0.1:port/&lt;package&gt;": the package root.</summary>
    public string Root { get; }

    public ConcurrentDictionary<string, ServeRule> Rules { get; } = new(StringComparer.Ordinal);

    /// <summary>Every request so far: file name and query, in arrival order.</summary>
    public IReadOnlyList<string> Requests => _server.Requests
        .Select(r => (r.Path.StartsWith(_prefix, StringComparison.Ordinal) ? r.Path[_prefix.Length..] : string.Empty) + r.Query)
        .ToArray();

    /// <summary>The file names requested so far, without queries.</summary>
    public IReadOnlyList<string> RequestedFiles => Requests.Select(r => r.Split('?')[0]).ToArray();

    public void ClearRequests() => _server.ClearRequests();

    public void Dispose() => _server.Dispose();

    private static ContentFault Map(ServeRule rule) => rule switch
    {
        ServeRule.NotFound => ContentFault.NotFound,
        ServeRule.Hang => ContentFault.Hang,
        ServeRule.Truncate => ContentFault.Truncate,
        ServeRule.Cut => ContentFault.Cut,
        ServeRule.Corrupt => ContentFault.Corrupt,
        _ => ContentFault.None,
    };
}
