using Engine.WebView;

namespace Engine.Chromium;

/// <summary>
/// Views over one headless Chromium per app, started when the first view is made. Dispose it when the app ends: the
/// browser quits and its profile is removed. Main thread.
/// </summary>
public sealed class ChromiumWebViewProvider : IWebViewProvider, IDisposable
{
    private readonly ChromiumOptions _options;
    private ChromiumBrowser? _browser;
    private bool _disposed;

    public ChromiumWebViewProvider(ChromiumOptions? options = null)
    {
        _options = options ?? new ChromiumOptions();
    }

    /// <summary>The browser, once the first view started it.</summary>
    public ChromiumBrowser? Browser => _browser;

    public IWebView CreateView(int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_browser is not { IsRunning: true })
        {
            _browser?.Dispose();
            _browser = ChromiumBrowser.Start(_options);
        }
        return new ChromiumWebView(_browser, width, height, _options);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _browser?.Dispose();
        _browser = null;
    }
}
