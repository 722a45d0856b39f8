using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Shell.Tests.Resources;

namespace Shell.Tests.Scripting.Reach;

/// <summary>The host's own members, script components and helpers, as the scripts use them.</summary>
public sealed class ScriptHostReachTests : ScriptReachFixture
{
    [Fact]
    public void The_host_components_and_helpers_are_bound_and_the_host_s_internals_are_not()
    {
        ScriptReach.AssertReachable("LuaSvrManagerNew.Instance", "LuaSvrManagerNew.getInstance", "LuaSvrManagerNew.DoLuaLoginLogic",
            "LuaComponentMgr.CreateOrGet", "LuaComponentMgr.AddLuaComponent", "LuaComponentMgr.GetLuaComponentSelf", "CLuaComponent..ctor",
            "CLuaComponent.Init", "CLuaComponent.Awake", "CLuaComponent.OnEnable", "CLuaComponent.OnDisable", "CLuaComponent.OnDestroy",
            "CLuaComponent.Table", "CLuaComponent.Id", "LuaHelper.OpenUrl", "LuaHelper.QuitApplication", "LuaHelper.ConvertAttr",
            "LuaHelper.ToInt64", "Engine.UI.Image.SetSprite", "Engine.UI.Image.TweenValue", "Engine.UI.Slider.TweenValue",
            "EventManager.DelegateType..ctor", "EventManager.DelegateType.ProtoCallback", "EventManager.DelegateType.OperationVerify");
        ScriptReach.AssertHidden("LuaSvrManagerNew.LuaEnv", "LuaSvrManagerNew.initialize", "LuaSvrManagerNew.LoaderHandler",
            "LuaSvrManagerNew.CallLuaOnApplicationFocus", "LuaSvrManagerNew.DoString");
    }

    [Fact]
    public void A_table_bound_from_lua_hears_its_object_s_life_and_the_helpers_answer()
    {
        var browser = new RecordingUrlLauncher();
        UrlOpener.Launcher = browser;
        Start(new Dictionary<string, byte[]> { ["Assets/Res/UIAtlas/coin.png"] = ResTestPackage.Png });
        var r = Run("""
            events = {}
            local view = { Awake = function(t) events[#events + 1] = 'awake' end, OnEnable = function(t) events[#events + 1] = 'enable' end,
                           OnDisable = function(t) events[#events + 1] = 'disable' end }
            go = CS.Engine.Core.SceneObject('view', true)
            local mgr = CS.LuaComponentMgr.CreateOrGet(go)
            local c = mgr:AddLuaComponent(7, view)
            go:SetActive(false)
            local record = CS.CLuaComponent()
            record:Init(8, { Awake = function() events[#events + 1] = 'record' end })
            record:Awake()
            image = go:AddComponent(CS.Engine.UI.Image)
            image:SetSprite('coin')
            local tween = image:TweenValue(0.5, 1)
            CS.LuaHelper.OpenUrl('https://example.org/help')
            return c.Id, mgr:GetLuaComponentSelf(7) == view, mgr:GetLuaComponentSelf(9), record.Id, table.concat(events, ' '), tween ~= nil,
                CS.LuaHelper.ToInt64(' 42 '), CS.LuaHelper.ConvertAttr('int32', '\0\0\1\0'), CS.LuaHelper.ConvertAttr('bool', '\1'),
                CS.LuaSvrManagerNew.Instance == CS.LuaSvrManagerNew.getInstance()
            """);
        Assert.Equal(new object?[] { 7L, true, null, 8L, "awake enable disable record", true, 42L, 256L, null, true }, r);
        T.StepUntilDone(() => ((Image)Eval("return image")!).Sprite is not null, "the sprite");
        Assert.Equal(["https://example.org/help"], browser.Opened);
        Run("CS.LuaSvrManagerNew.Instance:DoLuaLoginLogic()");
        Assert.EndsWith("LoginEnter", Calls(LuaSvrManagerNew.Instance!), StringComparison.Ordinal);
    }
}
