using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tools.Tests.Assets;

/// <summary>
/// Certificates made once per test run: a test CA, a leaf for 127.0.0.1/localhost that it signs, and a leaf of the
/// same names signed by a second CA that nobody trusts.
/// </summary>
public static class TestCertificates
{
    private static readonly Lazy<(X509Certificate2 Ca, X509Certificate2 Leaf, X509Certificate2 Untrusted)> _set = new(Make);

    /// <summary>The trusted test CA (public part only), for the extra-root setting.</summary>
    public static X509Certificate2 Ca => _set.Value.Ca;

    /// <summary>The server certificate the test CA signed.</summary>
    public static X509Certificate2 Leaf => _set.Value.Leaf;

    /// <summary>A server certificate for the same names from an authority nobody trusts.</summary>
    public static X509Certificate2 UntrustedLeaf => _set.Value.Untrusted;

    private static (X509Certificate2, X509Certificate2, X509Certificate2) Make()
    {
        using var caKey = RSA.Create(2048);
        using var ca = SelfSignedCa("GameShell Test CA", caKey);
        using var otherKey = RSA.Create(2048);
        using var other = SelfSignedCa("Untrusted Test CA", otherKey);
        var publicCa = X509CertificateLoader.LoadCertificate(ca.Export(X509ContentType.Cert));
        return (publicCa, LeafFor(ca), LeafFor(other));
    }

    private static X509Certificate2 SelfSignedCa(string name, RSA key)
    {
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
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
        using var signed = request.Create(issuer, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(6), serial);
        using var withKey = signed.CopyWithPrivateKey(key);
        // A PFX round trip gives Kestrel a key it can use on every platform.
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
    }
}
