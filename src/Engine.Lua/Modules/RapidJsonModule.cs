using Engine.Lua.Binding;
using KeraLua;

namespace Engine.Lua.Modules;

/// <summary>
/// The rapidjson module over System.Text.Json: encode(value [, options]), decode(text), the null sentinel, and the
/// object/array markers that fix how a table (an empty one above all) is encoded. Decoded objects and arrays carry
/// the markers, so they encode back the way they came. RapidJsonModule.lua adds load (through the host's loader),
/// dump (refused: scripts may not write files), Document and the schema validator over NJsonSchema.
/// The opener's one upvalue is the VM's <see cref="RapidJsonContext"/>.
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
        s.PushCopy(LuaState.UpValueIndex(1));
        s.PushCopy(objectMarker);
        s.PushCopy(arrayMarker);
        LuaWrappers.PushWrapped(s, _encode, 3);
        s.SetField(module, "encode");
        s.PushCopy(LuaState.UpValueIndex(1));
        s.PushCopy(objectMarker);
        s.PushCopy(arrayMarker);
        LuaWrappers.PushWrapped(s, _decode, 3);
        s.SetField(module, "decode");
        s.PushCopy(objectMarker);
        s.PushCopy(arrayMarker);
        LuaWrappers.PushWrapped(s, _mark, 2);
        s.SetField(module, "object");
        s.PushCopy(arrayMarker);
        s.PushCopy(objectMarker);
        LuaWrappers.PushWrapped(s, _mark, 2);
        s.SetField(module, "array");
        s.PushLightUserData(IntPtr.Zero);
        s.SetField(module, "null");
        s.PushString("rapidjson");
        s.SetField(module, "_NAME");
        s.PushString("0.7.1");
        s.SetField(module, "_VERSION");
        // The rest is Lua over these: load, dump, Document, SchemaDocument, SchemaValidator.
        s.NewTable();
        var core = s.GetTop();
        foreach (var (name, function) in new[] { ("read", _read), ("schema", _schema), ("validate", _validate), ("free", _free) })
        {
            s.PushCopy(LuaState.UpValueIndex(1));
            LuaWrappers.PushWrapped(s, function, 1);
            s.SetField(core, name);
        }
        s.PushCopy(module);
        s.PushCopy(core);
        if (!ModuleChunks.Run(s, "RapidJsonModule", 2, 0, out var error))
        {
            return Thunks.Fail(s, error);
        }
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

    // object([t]) / array([t]): returns t (a new table when none is given) marked as that JSON type. A table with a
    // metatable of its own keeps it and gets its __jsontype set; any other gets the shared marker metatable.
    private static int MarkImpl(IntPtr luaState)
    {
        var s = LuaState.FromIntPtr(luaState);
        var type = s.Type(1);
        if (type is not (LuaType.None or LuaType.Nil or LuaType.Table))
        {
            return Thunks.Fail(s, "bad argument #1 (optional table expected, got " + s.TypeName(type) + ")");
        }
        if (type != LuaType.Table)
        {
            s.SetTop(0);
            s.NewTable();
        }
        s.SetTop(1);
        if (s.GetMetaTable(1))
        {
            // The shared markers (upvalues 1 and 2) are swapped; a metatable of the script's own is edited.
            var shared = s.RawEqual(-1, LuaState.UpValueIndex(1)) || s.RawEqual(-1, LuaState.UpValueIndex(2));
            if (!shared)
            {
                s.PushString("__jsontype");
                s.PushString("__jsontype");
                s.RawGet(LuaState.UpValueIndex(1));
                s.RawSet(-3);
                s.SetTop(1);
                return 1;
            }
            s.SetTop(1);
        }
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
