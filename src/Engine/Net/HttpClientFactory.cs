using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Engine.Net;

/// <summary>
/// Makes the engine's HTTPS clients: normal certificate validation, plus at most one extra trusted root certificate
/// from a setting (the dev server's or a test's CA). A certificate is accepted only when the platform accepts it, or
/// when its chain ends at that one extra root and its name matches the host; nothing accepts any certificate.
/// Any thread.
/// </summary>
public static class HttpClientFactory
{
    private static readonly object _gate = new();
    private static X509Certificate2? _extraTrustedRoot;

    /// <summary>
    /// The one extra trusted root, or null (the default: the platform's roots only). Read when a client is made,
    /// so set it before making the clients that need it.
    /// </summary>
    public static X509Certificate2? ExtraTrustedRoot
    {
        get
        {
            lock (_gate)
            {
                return _extraTrustedRoot;
            }
        }
        set
        {
            lock (_gate)
            {
                _extraTrustedRoot = value;
            }
        }
    }

    /// <summary>Reads the extra trusted root from a PEM or DER file (the app's setting) and installs it.</summary>
    public static X509Certificate2 UseExtraTrustedRootFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var certificate = X509CertificateLoader.LoadCertificateFromFile(path);
        ExtraTrustedRoot = certificate;
        return certificate;
    }

    /// <summary>
    /// A new client over its own handler. It has no overall time-out (callers give each request its own) and does
    /// not follow redirects to plain HTTP.
    /// </summary>
    public static HttpClient Create()
    {
        var handler = CreateHandler();
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>A handler with the validation above, for callers that build their own client.</summary>
    public static SocketsHttpHandler CreateHandler()
    {
        var extraRoot = ExtraTrustedRoot;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        if (extraRoot is not null)
        {
            handler.SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, chain, errors) =>
                    Validate(certificate, chain, errors, extraRoot),
            };
        }
        return handler;
    }

    /// <summary>Test hook: back to the platform's roots only.</summary>
    public static void Reset() => ExtraTrustedRoot = null;

    private static bool Validate(X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors,
        X509Certificate2 extraRoot)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }
        // A wrong name or a missing certificate is never forgiven; only an unknown root may be our extra one.
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null)
        {
            return false;
        }
        using var leaf = new X509Certificate2(certificate);
        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.Add(extraRoot);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain is not null)
        {
            foreach (var element in chain.ChainElements)
            {
                custom.ChainPolicy.ExtraStore.Add(element.Certificate);
            }
        }
        return custom.Build(leaf);
    }
}
