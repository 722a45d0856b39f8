using System.Numerics;
using Engine.Chromium;
using Engine.Core;
using Engine.UI;
using Engine.WebView;

namespace Window.Tests;

/// <summary>A page of the headless browser inside the UI of a real window, read back from a screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class WebViewWindowTests
{
    private const string Page =
        "<html><body style='margin:0;background:#ff0000'>" +
        "<div style='position:absolute;left:50px;top:50px;width:100px;height:100px;background:#0000ff'></div></body></html>";

    [Fact]
    public void A_page_shows_inside_the_ui_at_its_rect_the_right_way_up()
    {
        var profiles = Path.Combine(Path.GetTempPath(), "gameshell-webview-tests");
        using var provider = new ChromiumWebViewProvider(new ChromiumOptions { ProfileRoot = profiles });
        using var session = new WindowSession(540, 960);
        WebViewPlatform.Provider = provider;
        var canvas = new SceneObject("Canvas", withRectTransform: true).AddComponent<Canvas>();
        var background = new SceneObject("Bg", withRectTransform: true).RectTransform!;
        background.SetParent(canvas.Transform, worldPositionStays: false);
        (background.AnchorMin, background.AnchorMax, background.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        background.SceneObject.AddComponent<Image>().Color = new Color(0f, 1f, 0f, 1f);
        // 800 x 1200 canvas units in the middle: 400 x 600 pixels of a 540 x 960 window.
        var pageNode = new SceneObject("Page", withRectTransform: true).RectTransform!;
        pageNode.SetParent(canvas.Transform, worldPositionStays: false);
        pageNode.SizeDelta = new Vector2(800, 1200);
        var web = pageNode.SceneObject.AddComponent<CanvasWebView>();

        StepUntil(session, () => web.WebView is not null, "the view's start");
        Assert.Equal((400, 600), (web.WebView!.Width, web.WebView.Height));
        web.WebView.LoadHtml(Page);
        var view = (ChromiumWebView)web.WebView;
        StepUntil(session, () => view.Texture.GetPixel(100, 600 - 100) is { R: < 0.1f, B: > 0.9f }, "the page's frame");

        var image = ScreenImage.Read(session.Screenshot("webview-page"));

        // The page spans x 70..470 and y 180..780 (pixels from the bottom); its top-left box is blue.
        image.AssertPixel(170, 680, (0, 0, 255), 8, "the box near the page's top-left corner");
        image.AssertPixel(400, 250, (255, 0, 0), 8, "the page's body");
        image.AssertPixel(75, 775, (255, 0, 0), 8, "inside the page's top-left corner");
        image.AssertPixel(30, 900, (0, 255, 0), 8, "the UI around the page");
        image.AssertPixel(480, 480, (0, 255, 0), 8, "right of the page");
    }

    // The browser works on its own threads: frames are stepped, with a short pause between them, up to a bound that
    // only ends a run that hangs (a browser's start on a busy machine takes many frames).
    private const int MaxFrames = 4000;

    private static void StepUntil(WindowSession session, Func<bool> condition, string what)
    {
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            if (condition())
            {
                return;
            }
            session.Step();
            SpinWait.SpinUntil(() => false, 5);
        }
        Assert.Fail($"{what} did not happen within {MaxFrames} frames");
    }
}
