using Engine.Lua.Binding;
using KeraLua;

namespace Engine.Lua.Modules;

/// <summary>
/// The rapidjson module over System.Text.Json: encode(value [, options]), decode(text), the null sentinel, and the
/// object/array markers that fix how a table (an empty one above all) is encoded. Decoded objects and arrays carry
/// the markers, so they encode back the way they came. No file functions: scripts get no file access.
/// </summary>
internal static partial class RapidJsonModule
{
    public const int MaxDepth = 128;

    public static readonly LuaFunction Open = OpenImpl;
    private static readonly LuaFunction _encode = EncodeImpl;
    private static readonly LuaFunction _decode = DecodeImpl;
    private static readonly LuaFunction _mark = MarkImpl;

    private static int OpenImpl(IntPtr luaState)
    {
        var s = LuaState.FromIntPtr(luaState);
        s.NewTable();
        var module = s.GetTop();
        PushMarker(s, "object");
        var objectMarker = s.GetTop();
        PushMarker(s, "array");
        var arrayMarker = s.GetTop();
        LuaWrappers.PushWrapped(s, _encode);
        s.SetField(module, "encode");
        s.PushCopy(objectMarker);
        s.PushCopy(arrayMarker);
        LuaWrappers.PushWrapped(s, _decode, 2);
        s.SetField(module, "decode");
        s.PushCopy(objectMarker);
        LuaWrappers.PushWrapped(s, _mark, 1);
        s.SetField(module, "object");
        s.PushCopy(arrayMarker);
        LuaWrappers.PushWrapped(s, _mark, 1);
        s.SetField(module, "array");
        s.PushLightUserData(IntPtr.Zero);
        s.SetField(module, "null");
        s.PushString("rapidjson");
        s.SetField(module, "_NAME");
        s.PushString("0.7.1");
        s.SetField(module, "_VERSION");
        s.SetTop(module);
        return 1;
    }

    // The marker metatables: {__jsontype = "object"} and {__jsontype = "array"}.
    private static void PushMarker(LuaState s, string kind)
    {
        s.NewTable();
        s.PushString(kind);
        s.SetField(-2, "__jsontype");
    }

    // object([t]) / array([t]): sets the marker as t's metatable and returns t (a new table when none is given).
    private static int MarkImpl(IntPtr luaState)
    {
        var s = LuaState.FromIntPtr(luaState);
        var type = s.Type(1);
        if (type is not (LuaType.None or LuaType.Nil or LuaType.Table))
        {
            return Thunks.Fail(s, "bad argument #1 (table expected, got " + s.TypeName(type) + ")");
        }
        if (type != LuaType.Table)
        {
            s.SetTop(0);
            s.NewTable();
        }
        s.SetTop(1);
        s.PushCopy(LuaState.UpValueIndex(1));
        s.SetMetaTable(1);
        return 1;
    }

    /// <summary>The __jsontype of a table's metatable ("object", "array"), read raw; null when unmarked.</summary>
    private static string? JsonType(LuaState s, int idx)
    {
        if (!s.GetMetaTable(idx))
        {
            return null;
        }
        s.PushString("__jsontype");
        var kind = s.RawGet(-2) == LuaType.String ? s.ToString(-1, false) : null;
        s.Pop(2);
        return kind;
    }
}
