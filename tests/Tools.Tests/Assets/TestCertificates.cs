using System.Security.Cryptography.X509Certificates;

namespace Tools.Tests.Assets;

/// <summary>The dev server's per-run certificates, under the names the host-mode tests use.</summary>
public static class TestCertificates
{
    /// <summary>The trusted test CA (public part only), for the extra-root setting.</summary>
    public static X509Certificate2 Ca => global::DevServer.DevCertificates.Ca;

    /// <summary>The server certificate the test CA signed.</summary>
    public static X509Certificate2 Leaf => global::DevServer.DevCertificates.Leaf;

    /// <summary>A server certificate for the same names from an authority nobody trusts.</summary>
    public static X509Certificate2 UntrustedLeaf => global::DevServer.DevCertificates.UntrustedLeaf;
}
