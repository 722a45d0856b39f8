using Engine.Core;
using Engine.Tasks;
using Engine.UI;

/// <summary>
/// The product-information label: hidden when created, shown 1.5 s later, its text replaced by the configuration's
/// product information when a download completes (until it is destroyed). Main thread.
/// </summary>
public class ProductInfoMono : Behaviour
{
    public Text? label;

    private readonly CancellationTokenSource _destroyed = new();
    private bool _subscribed;

    /// <summary>Counts to 1.5 in steps of 0.1, waiting 0.1 s (scaled) at each, then shows the view.</summary>
    public async Task ShowSelfAfter1Sec()
    {
        var token = _destroyed.Token;
        var counter = 0f;
        while (counter < 1.5f)
        {
            counter += 0.1f;
            if (await FrameTask.Delay(0.1, cancellationToken: token).SuppressCancellationThrow())
            {
                return;
            }
        }
        SceneObject.SetActive(true);
    }

    public void Refresh()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (label.IsAlive())
        {
            label.Content = OtherConfigSo.GetSO().data.productInfo ?? string.Empty;
        }
    }

    protected override void Awake()
    {
        SceneObject.SetActive(false);
        OtherConfigSo.onDownloadComplete += Refresh;
        _subscribed = true;
        ShowSelfAfter1Sec().Forget();
    }

    protected override void OnDestroy()
    {
        _destroyed.Cancel();
        if (_subscribed)
        {
            OtherConfigSo.onDownloadComplete -= Refresh;
            _subscribed = false;
        }
    }
}
