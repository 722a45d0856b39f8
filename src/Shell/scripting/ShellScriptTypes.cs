using Engine.Lua;
using Engine.Tweening;
using Engine.UI;
using network.protobuf;
using UISystem;

/// <summary>
/// What the scripts reach: the engine's registration, every [ScriptVisible] type of the shell, and the framework
/// members that carry no attribute, registered here from outside in one place.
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
        RegisterNetwork(types);
    }

    private static void RegisterFoundation(ScriptTypeRegistry types)
    {
        types.Register(typeof(LLog), "ColorInfo", "LogColor", "LogRed", "LogGreen", "LogNet");
        types.Register(typeof(UtilTools));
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
        // The engine registration stops at behaviours; the helpers' targets and results need their own members.
        types.Register(typeof(Image), "Sprite", "FillAmount", "Color");
        types.Register(typeof(Slider), "Value");
        types.Register(typeof(Text), "Content");
        types.Register(typeof(Tween), "SetDelay", "SetEase", "SetLoops", "SetUpdate", "OnComplete");
    }

    private static void RegisterSettings(ScriptTypeRegistry types)
    {
        types.Register(typeof(PrefsKey));
        types.Register(typeof(SDKConfig));
        types.Register(typeof(SDKConfigSO));
        types.Hide(typeof(SDKConfigSO), "webSocketDebug", "webSocketPortDebug");
    }

    private static void RegisterNetwork(ScriptTypeRegistry types)
    {
        // The game-server client, the message it carries and the scripts' send/receive bridge; the cipher stays out.
        types.Register(typeof(ClientNetwork));
        types.Register(typeof(NetworkMessage));
        types.Register(typeof(LuaProtobufBridge));
    }
}
