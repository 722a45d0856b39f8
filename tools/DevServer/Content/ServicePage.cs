namespace DevServer.Content;

/// <summary>
/// The customer-service page of the development site ("service.html" in the edition's folder): a small page with a
/// moving bar (so a web view has frames to show) and a button that asks the host to close it.
/// </summary>
public static class ServicePage
{
    public const string FileName = "service.html";

    public const string Html =
        "<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>在线客服</title>\n<style>\n" +
        "body { margin: 0; font-family: sans-serif; background: #fff8e8; color: #4a3a2a; }\n" +
        "h1 { margin: 0; padding: 24px; font-size: 28px; background: #b0783c; color: #fff; }\n" +
        "p { padding: 0 24px; font-size: 18px; line-height: 1.6; }\n" +
        "#bar { height: 12px; width: 30%; background: #3c8c3c; animation: slide 1.2s linear infinite alternate; }\n" +
        "@keyframes slide { from { margin-left: 0; } to { margin-left: 70%; } }\n" +
        "button { margin: 24px; padding: 12px 32px; font-size: 20px; }\n" +
        "</style></head><body>\n<h1 id=\"title\">在线客服</h1><div id=\"bar\"></div>\n" +
        "<p>您好！这里是开发服务器上的客服页面。请描述您遇到的问题，我们会尽快回复。</p>\n" +
        "<p>工作时间：每天 9:00 - 21:00</p>\n" +
        "<button id=\"close\" class=\"btn\" onclick=\"window.close()\">关闭</button>\n</body></html>\n";

    /// <summary>
    /// Writes the page into the site and, when the configuration names the development default address of the page,
    /// points it at the running server instead. Returns <paramref name="data"/>.
    /// </summary>
    public static OtherConfigClass PointHere(OtherConfigClass data, ContentSite site, string baseUrl)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(site);
        File.WriteAllText(Path.Combine(site.OtherFolder, FileName), Html);
        if (data.serviceUrl is { } url && Uri.TryCreate(url, UriKind.Absolute, out var address) && address.IsLoopback
            && address.AbsolutePath.EndsWith("/" + FileName, StringComparison.Ordinal))
        {
            data.serviceUrl = baseUrl.TrimEnd('/') + site.OtherUrlPath.TrimEnd('/') + "/" + FileName;
        }
        return data;
    }
}
