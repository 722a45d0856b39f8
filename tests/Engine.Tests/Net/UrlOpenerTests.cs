/*
 * Checks which addresses UrlOpener passes on to the system and which it refuses. The static
 * Launcher is replaced by a recording one before each test, so no browser starts and the tests can
 * see what would have been opened. Refusals and failures are read from the console entries of the
 * TestHost. Dispose resets UrlOpener, because the replaced launcher would otherwise stay for later
 * tests.
 */
using Engine.Platform;
using Engine.Testing;

namespace Engine.Tests.Net;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly RecordingUrlLauncher _launcher = new();

    public UrlOpenerTests() => UrlOpener.Launcher = _launcher;

    public void Dispose()
    {
        UrlOpener.Reset();
        _t.Dispose();
    }

    /// <summary>
    /// The last row shows that the launcher gets the parsed address, not the typed text: scheme and
    /// host turn to lower case, while the path keeps its spelling.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy.html", "https://example.com/privacy.html")]
    [InlineData("http://127.0.0.1:8443/a?b=c&d=e", "http://127.0.0.1:8443/a?b=c&d=e")]
    [InlineData("HTTPS://Example.com/x", "https://example.com/x")]
    public void Http_and_https_addresses_are_handed_to_the_launcher(string address, string opened)
    {
        Assert.True(UrlOpener.Open(address));

        Assert.Equal([opened], _launcher.Opened);
        Assert.Empty(_t.Console.Entries);
    }

    /// <summary>
    /// Besides null, empty text and other schemes, the rows hold a space, a line break, a leading
    /// dash, a missing scheme and a missing host. IsAllowed and Open must agree on each of them.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("mailto:a@example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("-https://example.com/")]
    [InlineData("example.com/page")]
    [InlineData("https:///nohost")]
    public void Anything_else_is_refused_with_a_warning_and_never_launched(string? address)
    {
        Assert.False(UrlOpener.IsAllowed(address));
        Assert.False(UrlOpener.Open(address));

        Assert.Empty(_launcher.Opened);
        Assert.Contains(_t.Console.Entries, e => e.Type == Engine.Core.LogType.Warning && e.Message.StartsWith("UrlOpener: refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_launcher_that_cannot_start_is_a_warning_not_a_crash()
    {
        UrlOpener.Launcher = new FailingLauncher();

        // The launcher's exception must be caught inside Open and turned into false, with the
        // address in the log.
        Assert.False(UrlOpener.Open("https://example.com/"));

        Assert.Contains(_t.Console.Entries, e => e.Message.Contains("could not open https://example.com/", StringComparison.Ordinal));
    }

    private sealed class FailingLauncher : IUrlLauncher
    {
        public void Launch(Uri address) => throw new InvalidOperationException("xdg-open could not be started");
    }
}
