namespace Engine.WebView;

/// <summary>Makes <see cref="FakeWebView"/>s and keeps them, newest last, for tests to drive.</summary>
public sealed class FakeWebViewProvider : IWebViewProvider
{
    private readonly List<FakeWebView> _views = new();

    /// <summary>Every view made so far.</summary>
    public IReadOnlyList<FakeWebView> Views => _views;

    /// <summary>The newest view, or null.</summary>
    public FakeWebView? Last => _views.Count == 0 ? null : _views[^1];

    /// <summary>Runs on each new view before it is handed out (to set its answers).</summary>
    public Action<FakeWebView>? Configure { get; set; }

    public IWebView CreateView(int width, int height)
    {
        var view = new FakeWebView(width, height);
        Configure?.Invoke(view);
        _views.Add(view);
        return view;
    }
}
