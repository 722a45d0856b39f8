using Engine.Core;
using Engine.Platform;
using Engine.Tasks;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.startup;

/// <summary>
/// The start-up scene on a headless host, with named steps: launch, press, wait, look. Settings come from copies of
/// the shipped assets (Debug URL mode unless a test changes it), the outside subsystems are recorded, the browser is
/// a recorder and the pointer a manual one.
/// </summary>
internal sealed class StartupScreen : IDisposable
{
    public const string Agreement = "Canvas/PreLuaLogic/TipForAgreement";
    public const string AgreeButton = Agreement + "/Panel/AgreeBtn";
    public const string QuitButton = Agreement + "/Panel/QuitBtn";
    public const string PrivacyButton = Agreement + "/Panel/PrivacyBtn";
    public const string UserButton = Agreement + "/Panel/UserBtn";
    public const string PrivacyView = Agreement + "/Panel/PrivacyView";
    public const string UserView = "Canvas/PreLuaLogic/UserView";
    public const string TipPanel = "Canvas/PreLuaLogic/TipPanel";
    public const string TipButton = TipPanel + "/Panel/Btn";
    public const string Notice = "Canvas/FangChenMi";
    public const string Loading = "Canvas/Loading";
    public const string VersionLabel = "Canvas/VersionView/VersionLabel";
    public const string ProductInfo = "Canvas/ProductInfo";

    public StartupScreen()
    {
        T = new TestHost();
        ResetShell();
        Settings = new TestSettings(Path.Combine(T.DataFolder, "Resources"));
        UrlOpener.Launcher = Browser;
    }

    public TestHost T { get; }

    public TestSettings Settings { get; }

    public RecordingStartupServices Services { get; } = new();

    public RecordingUrlLauncher Browser { get; } = new();

    public ManualPointer Pointer { get; } = new();

    public IEnumerable<string> Log => T.Console.Messages;

    /// <summary>Launches the app's start-up scene; a consent value, when given, is stored first as the scripts would.</summary>
    public void Launch(int? storedConsent = null)
    {
        Prepare();
        if (storedConsent is { } value)
        {
            Preferences.SetInt(PrefsKey.AgreeCheckKey, value);
        }
        GameStart.Services = Services;
        StartupScene.Load(StartupContent.ScenesFolder);
        Pointer.Install();
    }

    /// <summary>
    /// Installs the settings without a scene, and makes the engine's main-thread context current for the test body as
    /// it is in the app: the test framework puts its own context there for each test, which would route every await
    /// through it and wait at the end of the test for work that only the frame loop runs.
    /// </summary>
    public void Prepare()
    {
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        Settings.Install();
    }

    /// <summary>A node of the scene by path from its root, active or not.</summary>
    public SceneObject Node(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var root = SceneManager.LoadedScenes.SelectMany(s => s.RootObjects).FirstOrDefault(o => o.Name == rootName)
            ?? throw new InvalidOperationException($"no root \"{rootName}\" in the scene");
        if (slash < 0)
        {
            return root;
        }
        return root.Transform.Find(path[(slash + 1)..])?.SceneObject
            ?? throw new InvalidOperationException($"no node \"{path}\" in the scene");
    }

    public T Get<T>(string path) where T : class =>
        Node(path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}");

    public bool IsShown(string path) => Exists(path) && Node(path).ActiveInHierarchy;

    public bool Exists(string path)
    {
        try
        {
            return Node(path).IsAlive();
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Clicks the middle of a shown node, the way a finger would, and runs the frame that delivers it.</summary>
    public void Press(string path)
    {
        Assert.True(IsShown(path), $"{path} is not on screen to press");
        Pointer.Click(Node(path).RectTransform!);
        T.Step();
    }

    public void StepSeconds(double seconds)
    {
        var until = Time.ScaledTimeAsDouble + seconds - 1e-9;
        while (Time.ScaledTimeAsDouble < until)
        {
            T.Step();
        }
    }

    public void WaitUntil(Func<bool> condition, string what, int maxFrames = 600) =>
        T.StepUntil(condition, maxFrames, what: what);

    public int Count(string message) => Log.Count(m => m == message);

    public void Dispose()
    {
        UrlOpener.Reset();
        ResetShell();
        T.Dispose();
    }

    private static void ResetShell()
    {
        StartupStatics.ResetForTests();
        UIEventListener.ResetForTests();
    }
}
