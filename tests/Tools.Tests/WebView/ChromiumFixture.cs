using System.Text;
using Engine.Chromium;
using TestSupport;

namespace Tools.Tests.WebView;

/// <summary>One headless browser and one loopback page server for the web view tests; the browser ends with the fixture.</summary>
public sealed class ChromiumFixture : IDisposable
{
    public const string PageHtml =
        "<html><head><title>Served page</title><style>body { margin: 0; background: #ff0000; }</style></head><body>" +
        "<div id=\"\" class=\"btn\" style=\"position: absolute; left: 100px; top: 40px; width: 80px; height: 30px; background: #0000ff\"" +
        " onclick=\"event.stopPropagation()\"></div></body></html>";

    public ChromiumFixture()
    {
        // One root for every test run: a run that was killed leaves its folder there, and the next run's start sweeps it.
        ProfileRoot = Path.Combine(Path.GetTempPath(), "gameshell-webview-tests");
        Provider = new ChromiumWebViewProvider(new ChromiumOptions { ProfileRoot = ProfileRoot });
        Pages = new LoopbackServer(request => request.Target.Split('?')[0] switch
        {
            "/page" => new LoopbackResponse(200, Encoding.UTF8.GetBytes(PageHtml), "text/html; charset=utf-8"),
            "/second" => new LoopbackResponse(200, Encoding.UTF8.GetBytes("<title>Second</title>second"), "text/html; charset=utf-8"),
            _ => new LoopbackResponse(404, Encoding.UTF8.GetBytes("<title>Missing</title>missing"), "text/html; charset=utf-8"),
        });
    }

    public string ProfileRoot { get; }

    public ChromiumWebViewProvider Provider { get; }

    public LoopbackServer Pages { get; }

    public void Dispose()
    {
        Provider.Dispose();
        Pages.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class ChromiumCollection : ICollectionFixture<ChromiumFixture>
{
    public const string Name = "Chromium";
}
