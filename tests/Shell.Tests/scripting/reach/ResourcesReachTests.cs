using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Shell.Tests.Resources;

namespace Shell.Tests.Scripting.Reach;

/// <summary>Loads and releases from Lua: the scripts own the handles they ask for.</summary>
public sealed class ResourcesReachTests : ScriptReachFixture
{
    private const string Sprite = "Assets/Res/UIAtlas/coin.png";
    private const string ScenePath = "Assets/Scenes/Extra.scene";

    private void StartWithAssets() => Start(new Dictionary<string, byte[]>
    {
        [Sprite] = ResTestPackage.Png,
        [ScenePath] = ResTestPackage.Utf8("""{ "roots": [ { "name": "ExtraRoot" } ] }"""),
    });

    [Fact]
    public void The_resource_manager_s_script_members_and_its_handles_are_bound()
    {
        ScriptReach.AssertReachable("ResManager..ctor", "ResManager.DefaultPackage", "ResManager.ResetPackage",
            "ResManager.LoadAsync_ManualRelease_ForLua", "ResManager.LoadSync_ManualRelease_ForLua", "ResManager.ReleaseRes",
            "ResManager.PreloadCommonRes", "ResManager.UnloadScene", "SingletonMono<ResManager>.Instance",
            "Engine.Assets.AssetHandle.AssetObject", "Engine.Assets.AssetHandle.Completed", "Engine.Assets.HandleBase.IsDone",
            "Engine.Assets.HandleBase.Progress", "Engine.Assets.HandleBase.Status", "Engine.Assets.HandleBase.LastError",
            "Engine.Assets.HandleBase.Release", "Engine.Assets.OperationStatus.Succeeded", "Engine.Assets.ResourcePackage.PackageName");
        ScriptReach.AssertHidden("ResManager.LoadRawFileBytes", "ResManager.LoadConfig_ManualRelease", "ResManager.LoadScene",
            "ResManager.LoadSceneWithCallback", "ResManager.LoadAsyncInternal", "ResDefine", "LayerDefine", "SimpleEncryptionService",
            "CMyEncryptFile");
    }

    [Fact]
    public void A_synchronous_load_gives_a_done_handle_that_the_script_releases()
    {
        StartWithAssets();
        var r = Run($"""
            local res = CS.ResManager.Instance
            handle = res:LoadSync_ManualRelease_ForLua('{Sprite}')
            local done, status, asset = handle.IsDone, handle.Status, handle.AssetObject
            handle:Release()
            return done, status == CS.Engine.Assets.OperationStatus.Succeeded, asset ~= nil, handle.IsValid, handle.AssetObject,
                res.DefaultPackage.PackageName
            """);
        Assert.Equal(new object?[] { true, true, true, false, null, "DefaultPackage" }, r);
        Assert.IsType<AssetHandle>(Eval("return handle"));
    }

    [Fact]
    public void An_asynchronous_load_reports_through_Completed_and_a_missing_asset_fails_on_its_handle()
    {
        StartWithAssets();
        Run($$"""
            got = {}
            local res = CS.ResManager.Instance
            good = res:LoadAsync_ManualRelease_ForLua('{{Sprite}}')
            good:Completed('+', function(h) got.good = h.Status == CS.Engine.Assets.OperationStatus.Succeeded end)
            bad = res:LoadAsync_ManualRelease_ForLua('Assets/Res/UIAtlas/none.png')
            bad:Completed('+', function(h) got.bad = h.LastError end)
            """);
        T.StepUntilDone(() => Eval("return got.good ~= nil and got.bad ~= nil") is true, "both loads");
        Assert.Equal(true, Eval("return got.good"));
        Assert.Contains("none.png", (string)Eval("return got.bad")!, StringComparison.Ordinal);
        Run("good:Release(); bad:Release()");
    }

    [Fact]
    public void ReleaseRes_forgets_an_auto_release_path_once_and_logs_the_second_time()
    {
        StartWithAssets();
        var image = new SceneObject("icon", true).AddComponent<Image>();
        LuaHelper.SetSprite(image, "coin");
        T.StepUntilDone(() => image.Sprite is not null, "the sprite");

        Run($"CS.ResManager.Instance:ReleaseRes('{Sprite}'); CS.ResManager.Instance:ReleaseRes('{Sprite}')");
        Assert.Single(T.Console.Messages, m => m == "尝试释放的资源不存在." + Sprite);
    }

    [Fact]
    public void PreloadCommonRes_completes_with_true_and_UnloadScene_unloads_an_additive_scene()
    {
        StartWithAssets();
        var preload = Eval("return CS.ResManager.Instance:PreloadCommonRes()");
        Assert.True(Assert.IsType<Task<bool>>(preload).Done());

        var load = ResManager.Instance!.LoadScene(ScenePath, LoadSceneMode.Additive, true);
        T.StepUntilDone(() => load.IsCompleted, "the scene load");
        Run($"CS.ResManager.Instance:UnloadScene('{ScenePath}'); CS.ResManager.Instance:UnloadScene('Assets/Scenes/None.scene')");
        T.StepUntilDone(() => SceneManager.LoadedScenes.All(s => s.Name != "Extra"), "the unload");
        Run("CS.ResManager.Instance:ResetPackage()");
        Assert.Same(AssetSystem.TryGetPackage("DefaultPackage"), ResManager.Instance.DefaultPackage);
        Assert.Empty(T.Console.Errors);
    }
}
