using Engine.Animation;
using Engine.Assets;
using Engine.Lua;

/// <summary>What the scripts reach of the tile board and the reel column, and the engine pieces they hand over.</summary>
public static class BoardScriptTypes
{
    public static void Register(ScriptTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Register(typeof(MaJiangAnimShow), "StartPlay", "XxlSpinReplyHandler", "Cancel", "GetElementSprite", "StartPlayTest",
            "TestWithProvidedJsonData", "onAnimStateUpdate", "txx", "Test1", "Test2");
        types.Register(typeof(MaJiangAnimState));
        types.Register(typeof(ColumnManager), "StartSpin", "SetItemList", "ChangeSprite", "UpdateTuZiInfo", "GetEleTransform",
            "CurIndex", "IsRunning", "minRound", "curve", "onFinish");
        // The reel's speed curve is made by the scripts as well as by the scene.
        types.Register(typeof(AnimationCurve), ".ctor", "AddKey", "RemoveKey", "Evaluate", "Length", "Constant", "Linear", "EaseInOut");
        types.Register(typeof(Keyframe), ".ctor", "Time", "Value", "InTangent", "OutTangent");
        types.Register(typeof(TextAsset), ".ctor", "Text", "Name");
    }
}
