namespace Engine.Chromium;

/// <summary>How the headless browser is found and where its profiles live.</summary>
public sealed record ChromiumOptions
{
    /// <summary>The browser program; null looks for "chromium" (then "chromium-browser") on PATH.</summary>
    public string? ExecutablePath { get; init; }

    /// <summary>
    /// The folder that holds one fresh profile folder per run (removed when the run ends, or by the next start when a
    /// run was killed). Null is "gameshell-webview" under the temp folder.
    /// </summary>
    public string? ProfileRoot { get; init; }

    /// <summary>Seconds the browser may take to answer its first command before the start counts as failed.</summary>
    public double StartTimeoutSeconds { get; init; } = 20;

    /// <summary>
    /// Certificates whose keys the browser accepts wherever they appear in a server's chain (the in-process dev
    /// servers' leaf), besides the HTTP stack's extra trusted root, which is added when the browser starts (it helps
    /// only where a server sends that root along). Everything else is validated as usual.
    /// </summary>
    public IReadOnlyList<System.Security.Cryptography.X509Certificates.X509Certificate2> TrustedCertificates { get; init; } = [];

    /// <summary>JPEG quality of the page frames (1 to 100).</summary>
    public int FrameQuality { get; init; } = 85;

    public string ResolvedProfileRoot => ProfileRoot ?? Path.Combine(Path.GetTempPath(), "gameshell-webview");
}
