/// <summary>The package name and the asset folders of the content, as the package addresses them.</summary>
public static class ResDefine
{
    public static readonly string LuaAssetFolder = "Assets/luaScripts";
    public static readonly string ProtoAssetFolder = "Assets/RawProto";
    public static readonly string LuaAssetBundleName = "LuaData";
    public static readonly string ConfigFolder = "Assets/Res/Config";
    public static readonly string SoundFolder = "Assets/Res/Sounds";
    /// <summary>
    /// Static fields initialize in textual order, so SoundFolder must stay above its two users;
    /// moved below, it would still be null here and yield just "/BGM".
    /// </summary>
    public static readonly string BgmFolder = SoundFolder + "/BGM";
    public static readonly string EffectSoundFolder = SoundFolder + "/Effect";
    public static readonly string UIAtlasFolder = "Assets/Res/UIAtlas";
    public static readonly string DefaultPackage = "DefaultPackage";
    /// <summary>
    /// Carries no trailing slash because ResManager appends "/" and the scene name: "Main" becomes
    /// "Assets/Main".
    /// </summary>
    public static readonly string ResScenePath = "Assets";
    public static readonly string Material = "Assets/Res/Mat";
    public const string IgnoreAsset = "__ignore";
}
