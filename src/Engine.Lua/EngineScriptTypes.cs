using System.Numerics;
using Engine.Core;

namespace Engine.Lua;

/// <summary>
/// The engine types the scripts need, made visible from outside (the engine carries no script attributes):
/// scene objects, components, transforms and rect transforms, vectors, colours, rects, time and the console here; the
/// application services (EngineScriptTypes.App.cs) and the UI components (EngineScriptTypes.Ui.cs) beside it.
/// Their surface is listed in ScriptSurface.txt next to this file; README.md says what is left out and why.
/// </summary>
public static partial class EngineScriptTypes
{
    private static readonly string[] _vectorMembers =
    {
        ".ctor", "X", "Y", "Z", "Zero", "One", "UnitX", "UnitY", "UnitZ", "Length", "LengthSquared", "Normalize",
        "Distance", "Dot", "Cross", "Lerp", "op_Addition", "op_Subtraction", "op_Multiply", "op_Division", "op_UnaryNegation",
    };

    /// <summary>Adds the engine types to <paramref name="types"/>.</summary>
    public static void Register(ScriptTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Register(typeof(EngineObject), "InstanceId", "Name", "IsDestroyed", "Destroy", "DestroyImmediate", "DontDestroyOnLoad");
        types.RegisterExtensions(typeof(EngineObjectExtensions));
        types.Register(typeof(SceneObject));
        types.Register(typeof(Scene), "Name", "RootObjects", "RootCount");
        types.Register(typeof(Component));
        types.Register(typeof(Behaviour));
        types.Register(typeof(Transform));
        types.Register(typeof(RectTransform));
        // Components are made by AddComponent only.
        types.Hide(typeof(Transform), ".ctor");
        types.Hide(typeof(RectTransform), ".ctor");
        types.Register(typeof(RectAxis));
        types.Register(typeof(Rect));
        types.Register(typeof(Color));
        types.Register(typeof(Vector2), _vectorMembers);
        types.Register(typeof(Vector3), _vectorMembers);
        types.Register(typeof(Vector4), [.. _vectorMembers, "W", "UnitW"]);
        types.Register(typeof(Quaternion), ".ctor", "X", "Y", "Z", "W", "Identity");
        types.Register(typeof(Time), "DeltaTime", "UnscaledDeltaTime", "ScaledTime", "UnscaledTime", "RealtimeSinceStartup", "FrameCount", "TimeScale");
        types.Register(typeof(EngineConsole), "Log", "LogWarning", "LogError");
        RegisterApp(types);
        RegisterUi(types);
    }
}
