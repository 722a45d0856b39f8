using Engine.Assets;
using Engine.Core;
using Engine.Net;
using Engine.Tasks;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;

namespace Tools.Tests.Integration;

/// <summary>
/// One launch of the start-up scene on a headless host, as the app boots it: the shipped package and settings of a
/// <see cref="SampleSite"/>, consent stored, settings changed as the app's --setting does, the dev servers' CA as the
/// extra root, and a data folder that a later launch may reuse. Steps are named; waits are bounded in frames.
/// </summary>
internal sealed class StartupRun : IDisposable
{
    public const string TipPanel = "Canvas/PreLuaLogic/TipPanel";
    public const string TipButton = TipPanel + "/Panel/Btn";

    public StartupRun(SampleSite site, string dataFolder, params string[] settings)
    {
        T = new TestHost();
        ResetShell();
        Application.SetPersistentDataPath(dataFolder);
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        SettingsAssets.SetFolder(site.Resources);
        AssetSystem.BuildinFolder = site.BuildinFolder;
        HttpClientFactory.ExtraTrustedRoot = global::DevServer.DevCertificates.Ca;
        foreach (var setting in settings)
        {
            LaunchOverrides.ApplySetting(setting);
        }
        Preferences.SetInt(PrefsKey.AgreeCheckKey, 1);
        // What the app's boot does before the scene: the package manager and the loaders over the default package.
        AssetSystem.Initialize();
        var assets = new PackageAssetResolver(() => AssetSystem.DefaultPackage);
        var registry = ShellComponentTypes.CreateRegistry();
        AssetSystem.TemplateLoader = new TemplateLoader(registry, assets);
        StartupScene.Load(site.ScenesFolder, registry, assets);
        DataFolder = dataFolder;
    }

    public TestHost T { get; }

    public string DataFolder { get; }

    public IEnumerable<string> Log => T.Console.Messages;

    /// <summary>The package cache's store: the files by their SHA-256.</summary>
    public string[] CachedFiles => List(Path.Combine(DataFolder, AssetSystem.CacheFolderName, "DefaultPackage", "files"));

    public string[] TemporaryFiles => List(Path.Combine(DataFolder, AssetSystem.CacheFolderName, "DefaultPackage", "temp"));

    public bool Logged(string message) => Log.Contains(message);

    public bool LoggedStart(string prefix) => Log.Any(m => m.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Steps until the hot update has ended in Completed or Failed (at most <paramref name="maxFrames"/>).</summary>
    public void WaitForHotUpdateEnd(int maxFrames = 3000) =>
        T.StepUntil(() => LoggedStart("[CompletedState] 热更新完成") || LoggedStart("[FailedState] 热更新失败: "), "the hot update's end", maxFrames);

    public void WaitFor(string message, int maxFrames = 3000) => T.StepUntil(() => Logged(message), "\"" + message + "\"", maxFrames);

    /// <summary>The texts shown in the one-button tip panel, when it is shown.</summary>
    public string[] ShownTip()
    {
        var panel = Find(TipPanel);
        return panel is not null && panel.ActiveInHierarchy
            ? panel.GetComponentsInChildren<Text>(includeInactive: false).Select(t => t.Content).ToArray()
            : [];
    }

    /// <summary>Presses the tip panel's button as a tap would end: its listener's click.</summary>
    public void PressTipButton()
    {
        var button = Find(TipButton);
        Assert.True(button is not null && button.ActiveInHierarchy, "the tip button is not shown");
        button!.GetComponent<UIEventListener>()!.onClick!();
        T.Step();
    }

    public void Dispose()
    {
        ResetShell();
        T.Dispose();
    }

    private static SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var root = SceneManager.LoadedScenes.SelectMany(s => s.RootObjects).FirstOrDefault(o => o.Name == path[..slash]);
        return root?.Transform.Find(path[(slash + 1)..])?.SceneObject;
    }

    private static void ResetShell()
    {
        StartupStatics.ResetForTests();
        UIEventListener.ResetForTests();
        LuaSvrManagerNew.ResetForTests();
    }

    private static string[] List(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray() : [];
}
