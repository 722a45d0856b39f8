using Engine.Assets;
using Engine.Core;
using Engine.Templates;
using Engine.UI;
using PackageBuilder;

namespace Tools.Tests.HotUpdate;

/// <summary>The start-up scene with the real start-up calls and the real machine, in Local mode over the repo's content built as the app ships it.</summary>
public sealed class HotUpdateStartupTests : HotUpdateTestBase
{
    public override void Dispose()
    {
        LuaSvrManagerNew.ResetForTests();
        UIEventListener.ResetForTests();
        GrayCtrl.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_Local_start_runs_the_machine_to_Completed_and_goes_on_through_the_game_start_to_the_login()
    {
        // Step: the app as shipped, with consent stored, in Local mode.
        var content = HotUpdateSettings.ContentRoot;
        PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = Path.Combine(Shipped, "DefaultPackage"), Version = "1.0.0" });
        Settings.Sdk["runMode"] = nameof(RUN_MODE.Local);
        Settings.Install();
        Preferences.SetInt(PrefsKey.AgreeCheckKey, 1);
        var registry = ShellComponentTypes.CreateRegistry();
        var assets = new PackageAssetResolver(() => AssetSystem.DefaultPackage);
        AssetSystem.TemplateLoader = new TemplateLoader(registry, assets);
        GameStart.Services = new DefaultStartupServices();

        // Step: launch and wait for the scripts' login entry.
        StartupScene.Load(Path.Combine(content, StartupScene.FolderName), registry, assets);
        StepUntil(() => T.Console.Contains("开始走登录账号逻辑") && T.Console.Contains("[demo] LoginEnter"), "the login entry", 3000);

        // The start sequence's steps, in order, with the machine's chain inside the hot-update step.
        string[] steps =
        [
            "开始初始化.当前资源运行模式：Local",
            StateChange + "None -> Initializing",
            "[InitializingState] 初始化包成功: DefaultPackage",
            "[InitializingState] : 从 DefaultPackage 获取的版本: 1.0.0",
            StateChange + "Initializing -> Completed",
            "[CompletedState] 热更新完成",
            "[VersionUpdateMono] 热更新完成",
            "SDKManager初始化",
            "资源准备完成",
            "Lua初始化",
            "开始走登录账号逻辑",
            "[demo] LoginEnter",
        ];
        var log = T.Console.Messages.ToList();
        var at = steps.Select(step => log.FindIndex(m => m.StartsWith(step, StringComparison.Ordinal))).ToArray();
        Assert.All(at.Zip(steps), p => Assert.True(p.First >= 0, "missing: " + p.Second));
        Assert.Equal(at.Order(), at);
        Assert.Equal(2, LoggedChanges().Count());

        // The package the machine opened is the resource manager's; the click sound came from it; the loading view is gone.
        var package = AssetSystem.GetPackage("DefaultPackage");
        Assert.Same(package, ResManager.Instance!.DefaultPackage);
        Assert.Same(package, AssetSystem.DefaultPackage);
        Assert.NotNull(UIEventListener.PlaySoundClip);
        Assert.False(SceneManager.LoadedScenes.SelectMany(s => s.RootObjects).Single(o => o.Name == "Canvas").Transform.Find("Loading")!.SceneObject.ActiveInHierarchy);
        Assert.Empty(ContentServer.Requests);
        Assert.DoesNotContain(T.Console.Entries, e => e.IsError);
    }
}
