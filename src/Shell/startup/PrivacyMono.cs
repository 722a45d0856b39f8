using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.Tasks;

/// <summary>
/// An agreement text view (privacy text, or the user agreement with <see cref="isUserAgreement"/>): two hyperlink texts
/// filled from the configuration texts, the policy pages of the outside SDKs it cites and "点击直达" as links, and an
/// optional close button. It refills itself when a configuration download completes, until it is destroyed. Main thread.
/// </summary>
public class PrivacyMono : Behaviour
{
    public const string ServiceLinkPattern = "点击直达";

    /// <summary>The outside policy pages the agreement text cites: pattern (the address as written, "?" as "[?]") → page.</summary>
    public static readonly KeyValuePair<string, string>[] _urlDict =
    [
        Row("https://policies.example.com/login-share/privacy", "https://policies.example.com/login-share/privacy"),
        Row("https://policies.example.com/payment/privacy", "https://policies.example.com/payment/privacy"),
        Row("https://policies.example.com/device-id/privacy", "https://policies.example.com/device-id/privacy"),
        Row("https://policies.example.com/channel/privacy", "https://policies.example.com/channel/privacy"),
        Row("https://policies.example.com/attribution/legal", "https://policies.example.com/attribution/legal"),
        Row("https://policies.example.com/analytics/policy", "https://policies.example.com/analytics/policy"),
        Row("https://policies.example.com/verification/privacy", "https://policies.example.com/verification/privacy"),
    ];

    public HyperlinkText? label1;
    public HyperlinkText? label2;
    public SceneObject? btn;
    public RectTransform? content;
    public Color color = new(0f, 0.3254902f, 0.41568628f, 1f);
    public bool isUserAgreement;

    private CancellationTokenSource? _fitWait;
    private bool _subscribed;

    /// <summary>Shows the configuration's texts; does nothing while its privacy text is empty.</summary>
    public void UpdateText()
    {
        if (IsDestroyed)
        {
            return;
        }
        var data = OtherConfigSo.GetSO().data;
        if (string.IsNullOrEmpty(data.Privacy1))
        {
            return;
        }
        SetText(label1, isUserAgreement ? data.User1 : data.Privacy1);
        SetText(label2, isUserAgreement ? data.User2 : data.Privacy2);
        EngineConsole.LogError(string.Format(CultureInfo.InvariantCulture, "刷新==={0}---", SceneObject));
    }

    /// <summary>Opens the customer-service page when the configuration says so; ends one frame later.</summary>
    public IEnumerator OpenServer()
    {
        var data = OtherConfigSo.GetSO().data;
        if (data.UseWebAsService)
        {
            UrlOpener.Open(data.serviceUrl);
        }
        yield return null;
    }

    protected override void Awake()
    {
        OtherConfigSo.onDownloadComplete += UpdateText;
        _subscribed = true;
    }

    protected override void Start()
    {
        if (label2.IsAlive())
        {
            foreach (var (pattern, address) in _urlDict)
            {
                label2.AddLink(pattern, color, _ => UrlOpener.Open(address));
            }
            label2.AddLink(ServiceLinkPattern, color, _ => FrameTask.RunCoroutine(OpenServer()).Forget());
        }
        if (btn.IsAlive())
        {
            UIEventListener.Get(btn).onClick += () => SceneObject.SetActive(false);
        }
        UpdateText();
    }

    protected override void OnEnable()
    {
        var wait = new CancellationTokenSource();
        _fitWait = wait;
        FitContentLater(wait.Token).Forget();
    }

    protected override void OnDisable() => StopFitWait();

    protected override void OnDestroy()
    {
        StopFitWait();
        if (_subscribed)
        {
            OtherConfigSo.onDownloadComplete -= UpdateText;
            _subscribed = false;
        }
    }

    private async Task FitContentLater(CancellationToken token)
    {
        if (await FrameTask.DelayFrames(2, token).SuppressCancellationThrow())
        {
            return;
        }
        if (content.IsAlive())
        {
            CustomUITools.MakeRectFitChildren(content);
        }
    }

    private void StopFitWait()
    {
        _fitWait?.Cancel();
        _fitWait?.Dispose();
        _fitWait = null;
    }

    private static void SetText(HyperlinkText? label, string? text)
    {
        if (label.IsAlive())
        {
            label.Content = text ?? string.Empty;
        }
    }

    private static KeyValuePair<string, string> Row(string pattern, string address) => new(pattern, address);
}
