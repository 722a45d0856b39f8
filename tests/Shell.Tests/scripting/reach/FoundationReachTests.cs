using Engine.Core;

namespace Shell.Tests.Scripting.Reach;

/// <summary>The logger, the script utilities and the scene helpers, called from Lua in the real host.</summary>
public sealed class FoundationReachTests : ScriptReachFixture
{
    private static readonly string[] _bound =
    {
        "LLog.ColorInfo", "LLog.LogColor", "LLog.LogRed", "LLog.LogGreen", "LLog.LogNet",
        "UtilTools.GetFileMD5", "UtilTools.GetStringMD5", "UtilTools.GetCurrentTime", "UtilTools.GetClientTime",
        "UtilTools.GetServerTime", "UtilTools.TimeStampToDateTime", "UtilTools.ArrayHeadIsKeLvan", "UtilTools.SetFPS",
        "UtilTools.CheckCidInfo", "FPSLevel.Normal", "FPSLevel.OnlyUI",
        "Engine.Core.Component.FindChildBFS", "Engine.Core.Component.FindChildComponent", "Engine.Core.Component.AddMissingComponent",
        "Engine.Core.SceneObject.AddMissingComponent", "Engine.Core.SceneObject.GetComponentInParent",
        "Engine.Core.SceneObject.GetComponentsInParent", "Engine.Core.SceneObject.GetComponents",
        "Engine.Core.SceneObject.GetComponentInChildren", "Engine.Core.SceneObject.GetComponentsInChildren",
        "Engine.Core.Component.GetComponentInParent", "Engine.Core.Component.GetComponentsInChildren",
        "Engine.Core.Component.SetGoActive", "Engine.Core.Component.SetChildrenActive", "Engine.Core.Component.SetParentActive",
        "Engine.Core.Transform.GetActiveChildCount", "Engine.Core.SceneObject.SetLayer", "Engine.Core.Transform.ResetPosRotScale",
        "Engine.Core.Transform.SetRectTransformWidth", "Engine.Core.Transform.SetRectTransformHeight",
        "Engine.Core.Transform.GetRectTransformWidth", "Engine.Core.Transform.GetRectTransformHeight",
        "Engine.Core.RectTransform.StretchFitParent", "Engine.Core.Transform.DestroyChildren",
        "SingletonMono<UISystem.NewUIManager>.Instance", "SingletonMono<ResManager>.Instance",
        "Singleton<sdk.SDKManager>.Instance", "Singleton<sdk.SDKManager>.getInstance",
    };

    [Fact]
    public void The_foundation_members_the_scripts_use_are_bound_and_the_rest_stay_out()
    {
        ScriptReach.AssertReachable(_bound);
        ScriptReach.AssertHidden("LLog.Log", "LLog.GetStr", "LogToFile", "SingletonNormal", "TransformExtention.BFSVisit",
            "TransformExtention.DFSVisit", "TransformExtention.FindChildComponents");
    }

    [Fact]
    public void The_five_log_operations_write_info_entries_from_lua()
    {
        Start();
        T.Console.Clear();
        Run("""
            CS.LLog.LogGreen('a', nil, 3)
            CS.LLog.LogRed()
            CS.LLog.LogNet('net', 1.5)
            CS.LLog.LogColor('colour', 'ignored')
            CS.LLog.ColorInfo('K', 'x={0}', 5)
            CS.LLog.ColorInfo(nil, 'nothing')
            """);
        Assert.Equal(new[] { "anull3", "", "net1.5", "colour", "【K】 x=5" }, T.Console.Messages);
        Assert.All(T.Console.Entries, e => Assert.Equal(LogType.Log, e.Type));
    }

    [Fact]
    public void The_script_utilities_answer_lua()
    {
        Start();
        Application.TargetFrameRate = -1;
        var r = Run("""
            CS.UtilTools.SetFPS(CS.FPSLevel.OnlyUI)
            local now = CS.UtilTools.GetCurrentTime()
            return CS.UtilTools.GetFileMD5('abc'), CS.UtilTools.GetStringMD5('abc'),
                CS.UtilTools.ArrayHeadIsKeLvan('KeLvan123456'), CS.UtilTools.ArrayHeadIsKeLvan('KeLvan12345'),
                CS.UtilTools.CheckCidInfo('11010519491231002X'), CS.UtilTools.CheckCidInfo('11010519490230002X'),
                math.abs(CS.UtilTools.GetClientTime() - now) <= 1, CS.UtilTools.GetServerTime() >= CS.UtilTools.GetClientTime() - 1,
                CS.UtilTools.TimeStampToDateTime(0) ~= nil
            """);
        Assert.Equal(new object?[] { "90150983cd24fb0d6963f7d28e17f72", "900150983cd24fb0d6963f7d28e17f72", true, false, true, false, true, true, true }, r);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void The_scene_helpers_work_as_methods_of_the_scene_types()
    {
        Start();
        var r = Run("""
            local root = CS.Engine.Core.SceneObject('root', true)
            local a = CS.Engine.Core.SceneObject('a', true); a.Transform:SetParent(root.Transform)
            local b = CS.Engine.Core.SceneObject('b', true); b.Transform:SetParent(root.Transform)
            local deep = CS.Engine.Core.SceneObject('deep'); deep.Transform:SetParent(a.Transform)
            local found = root.Transform:FindChildBFS('deep')
            local gray = deep:AddMissingComponent(CS.GrayCtrl)
            local again = deep:AddMissingComponent(CS.GrayCtrl)
            deep:SetActive(false)
            local inactiveFound = root.Transform:FindChildComponent('a', CS.GrayCtrl) == gray
            root.Transform:SetChildrenActive(false)
            local activeAfterOff = root.Transform:GetActiveChildCount()
            deep.Transform:SetParentActive(nil, true)
            root:SetLayer(5)
            b.RectTransform:SetRectTransformWidth(120)
            b.RectTransform:StretchFitParent()
            a.Transform:ResetPosRotScale()
            local results = { found == deep.Transform, gray == again, inactiveFound, activeAfterOff, deep.Layer, b.RectTransform.AnchorMax.X }
            root.Transform:DestroyChildren(true)
            results[#results + 1] = root.Transform.ChildCount
            return table.unpack(results)
            """);
        Assert.Equal(new object?[] { true, true, true, 0L, 5L, 1.0, 0L }, r);
    }
}
