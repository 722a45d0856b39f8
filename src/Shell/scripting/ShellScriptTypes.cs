using Engine.Assets;
using Engine.Lua;
using Engine.Tweening;
using Engine.UI;
using network.protobuf;
using sdk;
using UISystem;

/// <summary>
/// What the scripts reach: the engine's registration, every [ScriptVisible] type of the shell, and the framework
/// members that carry no attribute, registered here from outside in one place. What each group leaves out is left
/// out on purpose: the scripts reach only what the game's scripts are written against.
/// </summary>
public static class ShellScriptTypes
{
    /// <summary>A registry with everything the shell's scripts reach; a new VM freezes it.</summary>
    public static ScriptTypeRegistry Create()
    {
        var types = new ScriptTypeRegistry();
        EngineScriptTypes.Register(types);
        types.AddAssembly(typeof(LuaSvrManagerNew).Assembly);
        Register(types);
        return types;
    }

    /// <summary>The shell's members that are bound for the scripts without an attribute of their own.</summary>
    public static void Register(ScriptTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        RegisterFoundation(types);
        RegisterUi(types);
        RegisterSettings(types);
        RegisterLaunchView(types);
        RegisterResources(types);
        RegisterVersions(types);
        RegisterNetwork(types);
        RegisterSdk(types);
        RollScriptTypes.Register(types);
        WebViewScriptTypes.Register(types);
        BoardScriptTypes.Register(types);
        RequestsScriptTypes.Register(types);
    }

    private static void RegisterFoundation(ScriptTypeRegistry types)
    {
        types.Register(typeof(LLog), "ColorInfo", "LogColor", "LogRed", "LogGreen", "LogNet");
        types.Register(typeof(UtilTools));
        types.Register(typeof(FPSLevel));
        // The binder leaves generic methods out: the generic forms are the framework's only.
        types.RegisterExtensions(typeof(TransformExtention));
    }

    private static void RegisterUi(ScriptTypeRegistry types)
    {
        types.Register(typeof(UIEventListener));
        types.Register(typeof(SingletonMono<NewUIManager>), "Instance");
        types.Register(typeof(NewUIManager), "Init", "ShowWindow", "WindowToLayerTop", "HideWindow", "DestroyWindow", "HideAllWindow",
            "SetDirty", "SetDirtyCertainLayer", "UIRoot", "updateFinishCb");
        types.Register(typeof(NewWindow), ".ctor", "GetWindowLayer", "WindowLayer", "WindowName", "IsLoaded", "WindowObject", "WindowRect");
        types.Register(typeof(GrayCtrl), "SetGrayEnable", "Refresh", "originalMat", "_grayMat");
        types.Register(typeof(SimpleTweenA2B), "from", "to", "duration");
        types.Register(typeof(UILine), "SetPoints", "Append", "StartDraw", "Clear", "SetColorIndex", "points", "thickness",
            "segmentColors", "colorIndex");
        // The tween the fill and slider helpers hand back; the UI components themselves are the engine's registration.
        types.Register(typeof(Tween), "SetDelay", "SetEase", "SetLoops", "SetUpdate", "OnComplete");
    }

    private static void RegisterSettings(ScriptTypeRegistry types)
    {
        types.Register(typeof(PrefsKey));
        types.Register(typeof(SDKConfig));
        types.Register(typeof(SDKConfigSO));
        types.Hide(typeof(SDKConfigSO), "webSocketDebug", "webSocketPortDebug", "OnlineConfigRelease", "OnlineConfigDebug");
        // The settings' fields are of these types; scripts compare them by name (CS.RUN_MODE.Build).
        foreach (var e in new[] { typeof(RUN_MODE), typeof(SDKManagerUrlMode), typeof(PlatformType), typeof(MaJiaVersion), typeof(SpecialVersion) })
        {
            types.Register(e);
        }
        types.Register(typeof(OtherConfigClass));
        types.Register(typeof(OtherConfigSo));
        types.Hide(typeof(OtherConfigSo), "CopyToJson");
    }

    private static void RegisterLaunchView(ScriptTypeRegistry types) =>
        types.Register(typeof(VersionUpdateMono), "Instance", "VersionStr", "errorCallback", "RegisterHotUpdateEvent");

    private static void RegisterResources(ScriptTypeRegistry types)
    {
        types.Register(typeof(SingletonMono<ResManager>), "Instance");
        types.Register(typeof(ResManager), ".ctor", "DefaultPackage", "ResetPackage", "LoadAsync_ManualRelease_ForLua",
            "LoadSync_ManualRelease_ForLua", "ReleaseRes", "PreloadCommonRes", "UnloadScene");
        // What a load hands back: the scripts wait on it (poll or "Completed") and release it.
        types.Register(typeof(HandleBase), "AssetPath", "Status", "LastError", "IsDone", "Progress", "IsValid", "Release");
        types.Register(typeof(AssetHandle), "AssetObject", "Completed");
        types.Register(typeof(OperationStatus));
        types.Register(typeof(ResourcePackage), "PackageName", "GetPackageVersion");
    }

    private static void RegisterVersions(ScriptTypeRegistry types)
    {
        types.Register(typeof(VersionData));
        types.Register(typeof(VersionService));
    }

    private static void RegisterNetwork(ScriptTypeRegistry types)
    {
        // The game-server client, the message it carries and the scripts' send/receive bridge; the cipher stays out.
        types.Register(typeof(ClientNetwork));
        types.Register(typeof(NetworkMessage));
        types.Register(typeof(LuaProtobufBridge));
    }

    private static void RegisterSdk(ScriptTypeRegistry types)
    {
        types.Register(typeof(AndroidClass), ".ctor", "CurrentActivity", "use10012", "CallAndroid", "IsPhone", "WeChatLogin", "WeChatInit",
            "OAIDInit", "GetOAID", "JuLiangInit", "JuLiangReportRegister", "JuLiangReportPurchase", "GetDouYinChannel", "KuaiShouInit",
            "KuaiShouReportRegister", "KuaiShouReportPurchase", "GetKuaiShouChannel", "BaiDuInit", "BaiDuReportRegister",
            "BaiDuReportPurchase", "GetBaiDuChannel", "JiGuangInit", "JiGuangLogin", "JiGuangSmsLogin", "UA_AlipayV2");
        // use10012 is read and changed in place (Add, Remove, Contains).
        types.Register(typeof(List<int>), "Add", "Remove", "Contains", "Clear", "Count", "Item");
        types.Register(typeof(ConstDefine));
        types.Hide(typeof(ConstDefine), "QuenDouYinAppID", "QuenDouYinAppName");
        types.Register(typeof(Singleton<SDKManager>), "Instance", "getInstance");
        types.Register(typeof(SDKManager), "onSDKListner", "QuDaoStr", "SDKConfig", "JiGuangLogin", "JiGuangSmsLogin", "WeChatInit",
            "WeChatLogin", "OAIDInit", "GetOAID", "GetKuaiShouChannel", "GetDouYinChannel", "RequestTrackingAuthorization_iOS", "GetIDFA",
            "ReportRegister", "ReportPurchaseKuaiShou", "ReportPurchaseDouYin", "ReportPurchaseBaiDu",
            // The activity's messages, which the scripts may also call to hand a message on.
            "TestCallEngine", "OnAliPayResult", "AU_OnJiGuangResult", "AU_OnWeiXinLogin", "AU_OnWeiXinShowMessage", "OnAlipayResult__",
            "IU_OnWeiXinLoginSuccess", "IU_OnWeiXinLoginFail", "IU_OnIDFAReceived");
    }
}
