/*
 * Handles one encode call: it reads the options at index 2, borrows an encoder from the VM's
 * context, lets it write the value at index 1 and returns the bytes as a Lua string. Exceptions
 * are caught here and reported through Thunks.Fail, once the encoder is back in the context.
 */
using System.Globalization;
using Engine.Lua.Binding;
using Engine.Lua.Interop;
using KeraLua;

namespace Engine.Lua.Modules;

internal static partial class RapidJsonModule
{
    private static int EncodeImpl(IntPtr luaState)
    {
        var s = LuaState.FromIntPtr(luaState);
        string? error = null;
        try
        {
            var options = ReadOptions(s);
            var context = Context(s);
            // An encode run from a finalizer inside this one gets an encoder of its own.
            var encoder = context.Encoders.Count > 0 ? context.Encoders.Pop() : new RapidJsonEncoder();
            try
            {
                encoder.Reset(s.Handle, options, LuaState.UpValueIndex(2), LuaState.UpValueIndex(3));
                encoder.Write(1, 0);
                s.SetTop(0);
                // Pushed before the encoder is given back: creating the string can run a
                // finalizer, and an encode started there would otherwise reuse this encoder and
                // its buffer.
                LuaNative.PushBytes(s.Handle, encoder.Written);
            }
            finally
            {
                context.Encoders.Push(encoder);
            }
        }
        catch (Exception e)
        {
            error = "rapidjson.encode: " + e.Message;
        }
        return error is null ? 1 : Thunks.Fail(s, error);
    }

    private static EncodeOptions ReadOptions(LuaState s)
    {
        var type = s.Type(2);
        if (type is LuaType.None or LuaType.Nil)
        {
            return new EncodeOptions(false, false, false, MaxDepth);
        }
        if (type != LuaType.Table)
        {
            throw new ArgumentException($"bad argument #2 to 'encode' (table expected, got {s.TypeName(type)})");
        }
        s.PushString("max_depth");
        // A max_depth that is missing or not an integer is ignored and MaxDepth applies.
        var depth = s.RawGet(2) == LuaType.Number && s.IsInteger(-1) ? s.ToInteger(-1) : MaxDepth;
        s.Pop(1);
        if (depth < 1)
        {
            throw new ArgumentException("bad argument #2 to 'encode' (max_depth must be at least 1)");
        }
        // The depth is clamped before the cast, which would otherwise turn 4294967296 into 0 and
        // refuse every table.
        return new EncodeOptions(Flag(s, "pretty", false), Flag(s, "sort_keys", false), Flag(s, "empty_table_as_array", false),
            (int)Math.Min(depth, int.MaxValue));
    }

    private static bool Flag(LuaState s, string name, bool fallback)
    {
        s.PushString(name);
        var type = s.RawGet(2);
        // Only a real boolean counts; pretty = 1 gives the fallback.
        var value = type == LuaType.Boolean ? s.ToBoolean(-1) : fallback;
        s.Pop(1);
        return value;
    }

    /// <summary>The options table of one encode.</summary>
    internal readonly record struct EncodeOptions(bool Pretty, bool SortKeys, bool EmptyTableAsArray, int MaxDepth);
}
