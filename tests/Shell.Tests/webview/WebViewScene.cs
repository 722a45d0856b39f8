using Engine.Core;
using Engine.Testing;
using Engine.UI;
using Engine.WebView;
using Shell.Tests.ui;

namespace Shell.Tests.webview;

/// <summary>A headless host with the fake web view installed and a canvas holding one web view object.</summary>
public abstract class WebViewScene : IDisposable
{
    protected WebViewScene()
    {
        T = new TestHost();
        Provider = new FakeWebViewProvider();
        WebViewPlatform.Provider = Provider;
        Canvas = UiScene.Canvas();
        Root = UiScene.Node(Canvas.Transform, "WebViewRoot", 600, 400).SceneObject;
        Root.SetActive(false);
        Component = Root.AddComponent<CanvasWebView>();
        // The view child that a window template carries.
        UiScene.Node(Root.Transform, CanvasWebView.ViewChildName, 600, 400).SceneObject.AddComponent<RawImage>();
    }

    protected TestHost T { get; }

    protected FakeWebViewProvider Provider { get; }

    protected Canvas Canvas { get; }

    protected SceneObject Root { get; }

    protected CanvasWebView Component { get; }

    protected FakeWebView View => Provider.Last ?? throw new InvalidOperationException("no view was made");

    public void Dispose()
    {
        T.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A wrapper bound to <see cref="Root"/> whose view is up, with its events recorded.</summary>
    protected WebViewWrapper Ready(List<WebViewEventArgs> events)
    {
        var wrapper = WebViewWrapper.Create(events.Add);
        wrapper.Init(Root);
        T.StepUntil(() => wrapper.State == WebViewState.Initialized, 10, what: "the view's start");
        return wrapper;
    }
}
