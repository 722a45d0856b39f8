namespace Engine.WebView;

public sealed partial class FakeWebView
{
    /// <summary>Raises a load-progress event on the next frame, as the page would.</summary>
    public void RaiseProgress(ProgressChangeType type) =>
        _pump.Post(() => EmitProgress(type));

    /// <summary>Raises page-load-failed on the next frame with the given error text.</summary>
    public void RaisePageLoadFailed(string errorText) =>
        _pump.Post(() => EmitPageLoadFailed(errorText, Url));

    /// <summary>
    /// The page posts a text; it arrives on the next frame. Texts over <see cref="WebViewLimits.MaxMessageChars"/>
    /// are dropped, as the browser's view drops them.
    /// </summary>
    public void PostPageMessage(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= WebViewLimits.MaxMessageChars)
        {
            _pump.Post(() => EmitMessage(text));
        }
    }

    /// <summary>The page calls window.close(); the request arrives on the next frame.</summary>
    public void RequestClose() => _pump.Post(EmitCloseRequested);

    private void Navigate(string url, string titleKey)
    {
        if (!AutoLoad)
        {
            Url = url;
            return;
        }
        _pump.Post(() =>
        {
            Url = url;
            Title = null;
            EmitProgress(ProgressChangeType.Started);
        });
        _pump.Post(() =>
        {
            PageLoads++;
            if (NetErrors.ContainsKey(url))
            {
                EmitProgress(ProgressChangeType.Failed);
                Title = url;
            }
            else
            {
                if (HttpErrors.TryGetValue(url, out var status))
                {
                    EmitPageLoadFailed("HTTP " + status, url);
                }
                Title = Titles.TryGetValue(titleKey, out var title) ? title : string.Empty;
            }
            EmitProgress(ProgressChangeType.Finished);
        });
    }
}
