/*
 * Runs the canvas web view against a fake provider that records what reaches it, so no browser is
 * involved. The constructor installs the provider before any component is added, and each test
 * then adds the component to a 400×300 page node. Creation takes two stages: the first frame makes
 * the view, and a later one exposes it through WebView, so tests wait for that before sending
 * input. Sizes and pointer positions are expected in screen pixels, half the canvas units.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.Tests.UI;
using Engine.UI;
using Engine.WebView;

namespace Engine.Tests.WebView;

/// <summary>The canvas web view over the fake view: its start, its texture, input forwarding, resizing and its end.</summary>
public sealed class CanvasWebViewTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly FakeWebViewProvider _provider = new();
    private readonly RectTransform _root;

    public CanvasWebViewTests()
    {
        // Half the reference resolution: one canvas unit is half a screen pixel.
        Screen.SetSize(540, 960);
        WebViewPlatform.Provider = _provider;
        var canvas = UiTestKit.Canvas();
        _root = UiTestKit.Node(canvas, "Page", 400, 300);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_view_is_made_at_start_in_screen_pixels_and_reports_ready_on_a_later_frame_with_its_texture_shown()
    {
        var web = _root.SceneObject.AddComponent<CanvasWebView>();
        // Set before the first step, because the view is created at start and loads this address.
        web.InitialUrl = "http://127.0.0.1:1/start";
        var raised = 0;
        web.Initialized += (_, _) => raised++;
        // The child image exists as soon as the component is added, while the view itself does
        // not.
        Assert.Equal(CanvasWebView.ViewChildName, web.ViewImage!.Name);
        Assert.Null(web.WebView);

        _t.Step();
        var view = Assert.Single(_provider.Views);
        // 400 × 0.5 = 200 and 300 × 0.5 = 150.
        Assert.Equal((200, 150), (view.Width, view.Height));
        // The provider has already made the view, but the component holds it back until it is
        // ready.
        Assert.Null(web.WebView);

        _t.StepFrames(3);
        // Three more frames must raise the event once, not once per frame.
        Assert.Equal(1, raised);
        Assert.Same(view, web.WebView);
        Assert.Same(view.Texture, web.ViewImage.Texture);
        Assert.Equal(["http://127.0.0.1:1/start"], view.Loads);
    }

    [Fact]
    public void A_press_drag_and_release_over_the_page_reach_it_in_page_pixels_from_the_top_left()
    {
        var web = _root.SceneObject.AddComponent<CanvasWebView>();
        _t.StepUntil(() => web.WebView is not null, 10);
        var view = _provider.Last!;
        var pointer = new ManualPointer().Install();

        // Canvas (0, 0) is the page's centre; (-200, 150) its top-left corner.
        pointer.MoveTo(new Vector2(-100, 75));
        pointer.Press();
        _t.Step();
        pointer.MoveTo(new Vector2(100, -75));
        _t.Step();
        pointer.Release();
        _t.Step();

        // The first recorded event is the press, so moving onto the page beforehand was not
        // forwarded.
        Assert.Equal((WebViewPointerKind.Down, 50f, 37.5f), view.Pointer[0]);
        // Searched for rather than indexed, so the number of moves between press and release stays
        // open.
        Assert.Contains((WebViewPointerKind.Move, 150f, 112.5f), view.Pointer);
        Assert.Equal((WebViewPointerKind.Up, 150f, 112.5f), view.Pointer[^1]);

        // The pressed page takes the keyboard.
        Assert.Same(web, WebViewKeyboard.Focused);
        WebViewKeyboard.Type("ab");
        WebViewKeyboard.Press(WebViewKey.Backspace);
        Assert.Equal(["ab"], view.Typed);
        Assert.Equal([WebViewKey.Backspace], view.Keys);

        web.Visible = false;
        Assert.False(web.ViewImage!.SceneObject.ActiveSelf);
        // Takes effect at once, without a step, so the keyboard focus must be given up during
        // destruction. Text typed afterwards reaches no view.
        EngineObject.DestroyImmediate(web.SceneObject);
        Assert.Null(WebViewKeyboard.Focused);
        WebViewKeyboard.Type("lost");
        Assert.Equal(["ab"], view.Typed);
    }

    [Fact]
    public void The_view_follows_the_rect_size_and_ends_with_the_component()
    {
        var web = _root.SceneObject.AddComponent<CanvasWebView>();
        _t.StepUntil(() => web.WebView is not null, 10);
        var view = _provider.Last!;

        // The width becomes 1080 × 0.5 = 540. The height would be 10,000 and is cut to the limit
        // for a side.
        _root.SizeDelta = new Vector2(1080, 20000);
        _t.Step();
        Assert.Equal((540, WebViewLimits.MaxViewportSide), (view.Width, view.Height));

        // Destroy is deferred, so the step is needed before checking that the view and its texture
        // were released.
        EngineObject.Destroy(web);
        _t.Step();
        Assert.True(view.IsDisposed);
        Assert.True(view.Texture.IsReleased);
        Assert.Null(web.WebView);
    }

    [Fact]
    public void Without_a_provider_the_component_logs_one_error_and_stays_uninitialised()
    {
        // Undoes the constructor's setup before the component is added.
        WebViewPlatform.Provider = null;
        var web = _root.SceneObject.AddComponent<CanvasWebView>();

        _t.StepFrames(3);

        // A single error after three frames shows that the component does not retry and log on
        // each one.
        Assert.Single(_t.Console.Errors);
        Assert.Null(web.WebView);
    }
}
