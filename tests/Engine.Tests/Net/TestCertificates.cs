using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Engine.Tests.Net;

/// <summary>Made once per run: a test CA, a server certificate for 127.0.0.1 that it signs, and one from a CA nobody trusts.</summary>
public static class TestCertificates
{
    private static readonly Lazy<(X509Certificate2 Ca, X509Certificate2 Leaf, X509Certificate2 Stranger)> _set = new(Make);

    /// <summary>The test CA, public part only.</summary>
    public static X509Certificate2 Ca => _set.Value.Ca;

    /// <summary>A server certificate for 127.0.0.1 signed by <see cref="Ca"/>.</summary>
    public static X509Certificate2 Leaf => _set.Value.Leaf;

    /// <summary>A server certificate for 127.0.0.1 signed by another CA.</summary>
    public static X509Certificate2 StrangerLeaf => _set.Value.Stranger;

    private static (X509Certificate2, X509Certificate2, X509Certificate2) Make()
    {
        using var caKey = RSA.Create(2048);
        using var ca = Authority("Engine Test CA", caKey);
        using var otherKey = RSA.Create(2048);
        using var other = Authority("Stranger CA", otherKey);
        return (X509CertificateLoader.LoadCertificate(ca.Export(X509ContentType.Cert)), Server(ca), Server(other));
    }

    private static X509Certificate2 Authority(string name, RSA key)
    {
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
    }

    private static X509Certificate2 Server(X509Certificate2 issuer)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        using var signed = request.Create(issuer, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(6), RandomNumberGenerator.GetBytes(12));
        using var withKey = signed.CopyWithPrivateKey(key);
        // Through PFX, so the TLS stack gets a key it can use on every platform.
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
    }
}
