using Engine.Core;
using Engine.UI;

namespace Engine.WebView;

/// <summary>
/// A view without a browser, for tests: it becomes initialised on the frame after it is made, records every
/// operation, and answers loads and scripts from its tables, raising each event on a later frame (the next Input
/// phase) the way a real page would. A load goes started → finished; an address in <see cref="NetErrors"/> goes
/// started → failed → finished (its error page); one in <see cref="HttpErrors"/> raises page-load-failed and then
/// finishes. Main thread.
/// </summary>
public sealed partial class FakeWebView : WebViewEvents, IWebView
{
    private readonly WebViewEventPump _pump = new();
    private readonly List<string> _pageLoadScripts = new();
    private bool _disposed;

    public FakeWebView(int width, int height)
    {
        Width = width;
        Height = height;
        Texture = new Texture2D(width, height, "FakeWebView");
        _pump.Post(() =>
        {
            IsInitialized = true;
            EmitInitialized();
        });
    }

    public bool IsInitialized { get; private set; }

    public string? Url { get; set; }

    public string? Title { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Texture2D Texture { get; }

    public IReadOnlyList<string> PageLoadScripts => _pageLoadScripts;

    public bool IsDisposed => _disposed;

    /// <summary>Addresses whose load fails in the network, with the error text.</summary>
    public Dictionary<string, string> NetErrors { get; } = new(StringComparer.Ordinal);

    /// <summary>Addresses answered with an HTTP error status.</summary>
    public Dictionary<string, int> HttpErrors { get; } = new(StringComparer.Ordinal);

    /// <summary>Page titles by address (HTML loads use the key "html"); others load with the title "".</summary>
    public Dictionary<string, string> Titles { get; } = new(StringComparer.Ordinal);

    /// <summary>Answers scripts: the result text, or an exception for a script that fails in the page. Default "".</summary>
    public Func<string, string> JavaScript { get; set; } = static _ => string.Empty;

    /// <summary>False leaves loads to the test: they are recorded and set <see cref="Url"/>, and raise nothing.</summary>
    public bool AutoLoad { get; set; } = true;

    /// <summary>When set, every operation throws it (a view that broke).</summary>
    public Exception? Failure { get; set; }

    /// <summary>Addresses and HTML texts loaded, in order (HTML as "html:" + text).</summary>
    public List<string> Loads { get; } = new();

    /// <summary>Scripts run, in order.</summary>
    public List<string> Scripts { get; } = new();

    /// <summary>Pixel clicks, in order.</summary>
    public List<(int X, int Y)> Clicks { get; } = new();

    /// <summary>Normalised clicks, in order.</summary>
    public List<(float X, float Y)> NormalizedClicks { get; } = new();

    /// <summary>Pointer input forwarded, in order.</summary>
    public List<(WebViewPointerKind Kind, float X, float Y)> Pointer { get; } = new();

    /// <summary>Typed text forwarded, in order.</summary>
    public List<string> Typed { get; } = new();

    /// <summary>Keys forwarded, in order.</summary>
    public List<WebViewKey> Keys { get; } = new();

    public int ReloadCount { get; private set; }

    public int GoBackCount { get; private set; }

    /// <summary>Page loads that ran the page-load scripts (one per load).</summary>
    public int PageLoads { get; private set; }

    public void LoadUrl(string url)
    {
        Check();
        ArgumentNullException.ThrowIfNull(url);
        Loads.Add(url);
        Navigate(url, url);
    }

    public void LoadHtml(string html)
    {
        Check();
        ArgumentNullException.ThrowIfNull(html);
        Loads.Add("html:" + html);
        Navigate("data:text/html;charset=utf-8,…", "html");
    }

    public void ExecuteJavaScript(string javaScript, Action<string>? callback)
    {
        Check();
        ArgumentNullException.ThrowIfNull(javaScript);
        Scripts.Add(javaScript);
        _pump.Post(() =>
        {
            string result;
            try
            {
                result = JavaScript(javaScript);
            }
            catch (Exception)
            {
                // A failing script gives the callback nothing, as in a browser.
                return;
            }
            callback?.Invoke(result);
        });
    }

    public Task<string> ExecuteJavaScript(string javaScript)
    {
        Check();
        ArgumentNullException.ThrowIfNull(javaScript);
        Scripts.Add(javaScript);
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pump.Post(() =>
        {
            try
            {
                done.SetResult(JavaScript(javaScript));
            }
            catch (Exception e)
            {
                done.SetException(new WebViewScriptException(e.Message));
            }
        });
        return done.Task;
    }

    public void Reload()
    {
        Check();
        ReloadCount++;
        if (Url is { } url)
        {
            Navigate(url, url);
        }
    }

    public void GoBack()
    {
        Check();
        GoBackCount++;
    }

    public void Click(int x, int y)
    {
        Check();
        Clicks.Add((x, y));
    }

    public void ClickNormalized(float normalizedX, float normalizedY)
    {
        Check();
        NormalizedClicks.Add((normalizedX, normalizedY));
    }

    public void AddPageLoadScript(string script)
    {
        Check();
        ArgumentNullException.ThrowIfNull(script);
        _pageLoadScripts.Add(script);
    }

    public Task WaitForNextPageLoadToFinish()
    {
        Check();
        return NextPageLoad();
    }

    public void SendPointer(WebViewPointerKind kind, float x, float y)
    {
        Check();
        Pointer.Add((kind, x, y));
    }

    public void SendText(string text)
    {
        Check();
        Typed.Add(text);
    }

    public void SendKey(WebViewKey key)
    {
        Check();
        Keys.Add(key);
    }

    public void Resize(int width, int height)
    {
        Check();
        Width = width;
        Height = height;
        Texture.Reinitialize(width, height);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        IsInitialized = false;
        _pump.Dispose();
        Texture.Release();
    }

    private void Check()
    {
        EngineThread.AssertMain(nameof(FakeWebView));
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsInitialized)
        {
            throw new InvalidOperationException("the web view is not initialised yet");
        }
        if (Failure is { } failure)
        {
            throw failure;
        }
    }
}
