using Engine.Core;
using Engine.Templates;
using Engine.UI;

namespace Engine.Lua;

public static partial class EngineScriptTypes
{
    // The services a game's scripts use beside the scene graph. What hands out or takes a file path (the data
    // folders, the preferences' file) stays out: the scripts are downloaded code.
    private static void RegisterApp(ScriptTypeRegistry types)
    {
        types.Register(typeof(Preferences),
            "SetInt", "SetFloat", "SetString", "GetInt", "GetFloat", "GetString", "HasKey", "DeleteKey", "Save");
        types.Register(typeof(Application), "Platform", "Quit", "TargetFrameRate", "AbsoluteUrl", "DeepLinkActivated");
        types.Register(typeof(RuntimePlatform));
        types.Register(typeof(Screen), "Width", "Height");
        // Seeding and drawing only: the generator's raw state is the package builder's concern.
        types.Register(typeof(Engine.Core.Random), "InitState", "Range", "Value");
        types.Register(typeof(AudioPlayer), "Play", "Stop", "StopAll", "IsPlaying");
        types.Register(typeof(AudioClip), "Length", "Channels", "Frequency");
        types.Register(typeof(TemplateInstantiator), "Instantiate");
        types.Register(typeof(TemplateDocument), "IsScene");
        types.Register(typeof(Sprite), "Texture", "Rect", "Pivot", "PixelsPerUnit", "Border", "NativeSize", "Create");
        types.Register(typeof(Texture2D), "Width", "Height");
    }
}
