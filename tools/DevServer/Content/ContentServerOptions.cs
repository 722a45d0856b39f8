using System.Security.Cryptography.X509Certificates;

namespace DevServer.Content;

/// <summary>How a <see cref="ContentServer"/> listens; every value has a development default.</summary>
public sealed record ContentServerOptions
{
    /// <summary>The loopback port; 0 takes a free one (read it back from <see cref="ContentServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>The server certificate; none takes <see cref="DevCertificates.Leaf"/>.</summary>
    public X509Certificate2? Certificate { get; init; }

    /// <summary>
    /// A further fault lookup by file name, asked before the server's own rules (a test's rule table). Called on the
    /// server's threads.
    /// </summary>
    public Func<string, ContentFault>? FaultFor { get; init; }

    /// <summary>
    /// Package files (".bundle", ".rawfile") go out at this many bytes a second, so a person can watch a download's
    /// progress; 0 (the default): as fast as the connection takes them.
    /// </summary>
    public int PackageBytesPerSecond { get; init; }

    /// <summary>One line per request; called on the server's threads. None: quiet.</summary>
    public Action<string>? Log { get; init; }
}
