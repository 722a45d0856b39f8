using Engine.Core;

/// <summary>
/// Holds the deep link the app was opened with, for the whole process: the first holder survives scene loads and later
/// ones destroy themselves. Main thread.
/// </summary>
public class ProcessDeepLinkMngr : Behaviour
{
    public const string NoLink = "[None]";

    public string? deeplinkURL;

    /// <summary>The first holder.</summary>
    public static ProcessDeepLinkMngr? Instance { get; private set; }

    /// <summary>The application's deep-link event: logs the address and keeps it.</summary>
    public void onDeepLinkActivated(string url)
    {
        EngineConsole.Log(">>>>>>>>>>>>>>>>>>onDeepLink:" + url);
        deeplinkURL = url;
    }

    protected override void Awake()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        Application.DeepLinkActivated += onDeepLinkActivated;
        var launch = Application.AbsoluteUrl;
        if (string.IsNullOrEmpty(launch))
        {
            deeplinkURL = NoLink;
        }
        else
        {
            EngineConsole.Log("AbsoluteURL: " + launch);
        }
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Application.DeepLinkActivated -= onDeepLinkActivated;
            Instance = null;
        }
    }

    internal static void ResetForTests() => Instance = null;
}
