using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace DevServer;

/// <summary>
/// Certificates made once per process: a development CA, a server certificate for 127.0.0.1/localhost that it
/// signs, and one of the same names from a second CA that nobody trusts. Clients trust <see cref="Ca"/> as their one
/// extra root; nothing here is ever added to a system store. Any thread.
/// </summary>
public static class DevCertificates
{
    private static readonly Lazy<(X509Certificate2 Ca, X509Certificate2 Leaf, X509Certificate2 Untrusted)> _set = new(Make);

    /// <summary>The development CA, public part only: what a client adds as its extra trusted root.</summary>
    public static X509Certificate2 Ca => _set.Value.Ca;

    /// <summary>The server certificate (with its key) that <see cref="Ca"/> signed.</summary>
    public static X509Certificate2 Leaf => _set.Value.Leaf;

    /// <summary>A server certificate for the same names from an authority nobody trusts.</summary>
    public static X509Certificate2 UntrustedLeaf => _set.Value.Untrusted;

    /// <summary>Writes <see cref="Ca"/> as PEM (temp file + rename) and returns the full path.</summary>
    public static string WriteCaPem(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllText(temp, Ca.ExportCertificatePem() + "\n");
        File.Move(temp, full, overwrite: true);
        return full;
    }

    private static (X509Certificate2, X509Certificate2, X509Certificate2) Make()
    {
        using var caKey = RSA.Create(2048);
        using var ca = SelfSignedCa("GameShell Dev CA", caKey);
        using var otherKey = RSA.Create(2048);
        using var other = SelfSignedCa("Untrusted Dev CA", otherKey);
        var publicCa = X509CertificateLoader.LoadCertificate(ca.Export(X509ContentType.Cert));
        return (publicCa, LeafFor(ca), LeafFor(other));
    }

    private static X509Certificate2 SelfSignedCa(string name, RSA key)
    {
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        // The TLS stack checks validity against the real clock, not the engine's; short, as a new CA is made every run.
        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddDays(-1), now.AddDays(7));
    }

    private static X509Certificate2 LeafFor(X509Certificate2 issuer)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        var serial = RandomNumberGenerator.GetBytes(12);
        var now = DateTimeOffset.UtcNow;
        using var signed = request.Create(issuer, now.AddHours(-1), now.AddDays(6), serial);
        using var withKey = signed.CopyWithPrivateKey(key);
        // A PFX round trip gives Kestrel a key it can use on every platform.
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
    }
}
