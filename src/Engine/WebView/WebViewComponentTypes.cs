using Engine.Templates;

namespace Engine.WebView;

/// <summary>The web view component that documents may name, with its fields.</summary>
public static class WebViewComponentTypes
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<CanvasWebView>()
            .Field("initialUrl", (c, v, x) => c.InitialUrl = x.String(v));
    }
}
