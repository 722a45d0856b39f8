/*
 * Turns a Lua stack value into a boxed C# value for a type known only at run time, and rates how
 * well a value would fit such a type without converting it. Convert hands the simple kinds to the
 * typed readers of ArgReader, then deals with nil, then tries the Lua shape native to the kind,
 * and finally accepts a userdata whose object is an instance of the type. Arrays and nullables
 * recurse with their element type. Score walks the same kinds but answers with a number instead of
 * throwing, so the two have to be changed together.
 */
using Engine.Lua.Interop;
using KeraLua;

namespace Engine.Lua.Binding;

internal static partial class ArgReader
{
    /// <summary>The Lua value at <paramref name="idx"/> as a value of <paramref name="type"/> (boxed).</summary>
    public static object? Convert(ArgType type, LuaState s, ObjectTranslator t, int idx)
    {
        var luaType = s.Type(idx);
        switch (type.Kind)
        {
            case ArgKind.Boolean:
                return ReadBoolean(s, idx);
            case ArgKind.Integer:
                return ConvertInteger(type, s, idx);
            case ArgKind.Float:
                return type.Type == typeof(float) ? ReadSingle(s, idx) : ReadDouble(s, idx);
            case ArgKind.Decimal:
                return ReadDecimal(s, idx);
            case ArgKind.Char:
                return ReadChar(s, idx);
            case ArgKind.String:
                return ReadString(s, idx);
            case ArgKind.Bytes:
                return ReadBytes(s, t, idx);
            case ArgKind.Enum:
                return ReadEnumObject(type, s, idx);
            case ArgKind.Object:
                return t.ToClr(s, idx);
            case ArgKind.Nullable:
                // Nil has to be caught here, because the element's own reader would throw on it
                // for a number or a boolean.
                return luaType is LuaType.Nil or LuaType.None ? null : Convert(type.Element!, s, t, idx);
        }
        // A struct has no null, so nil for one goes on to the error at the end.
        if (luaType is LuaType.Nil or LuaType.None && type.Kind != ArgKind.Struct)
        {
            return null;
        }
        switch (type.Kind)
        {
            case ArgKind.Function when luaType == LuaType.Function:
                return t.CreateFunctionRef(s, idx);
            case ArgKind.Table when luaType == LuaType.Table:
                return t.CreateTableRef(s, idx);
            case ArgKind.SystemType when t.TypeOfTypeTable(s, idx) is { } systemType:
                return systemType;
            case ArgKind.Delegate when luaType == LuaType.Function:
                return t.DelegateFor(s, idx, type.Type);
            case ArgKind.Array when luaType == LuaType.Table:
                return ConvertArray(type, s, t, idx);
        }
        // An array or delegate kind also gets here when the Lua value is not a table or function,
        // so a userdata that holds a ready int[] is taken as it is.
        if (luaType == LuaType.UserData && t.TryGetObject(s, idx) is { } o && type.Type.IsInstanceOfType(o))
        {
            return o;
        }
        throw Expected(s, idx, type.Name, t);
    }

    /// <summary>
    /// How well the Lua value fits the type: 4 exact, 3 close, 2 nil for a reference or a loose fit, 1 a conversion
    /// (a whole float for an integer, anything for object), -1 no fit.
    /// </summary>
    public static int Score(ArgType type, LuaState s, ObjectTranslator t, int idx)
    {
        var luaType = (LuaType)LuaFast.Type(s.Handle, idx);
        var isNil = luaType is LuaType.Nil or LuaType.None;
        switch (type.Kind)
        {
            case ArgKind.Boolean:
                return luaType == LuaType.Boolean ? 4 : -1;
            case ArgKind.Integer:
            // An enum given as a number is rated by range alone; the test for a defined member is
            // made in ReadEnumObject.
            case ArgKind.Enum when luaType == LuaType.Number:
                return ScoreInteger(type, s, idx, luaType);
            case ArgKind.Enum:
                return luaType == LuaType.String && Enum.GetNames(type.Type).Contains(s.ToString(idx, false), StringComparer.Ordinal) ? 3 : -1;
            case ArgKind.Float:
                // The Lua subtype decides: 5 rates 3 here and 4 for an int, while 5.5 rates 4 here
                // and -1 for an int.
                return luaType != LuaType.Number ? -1 : s.IsInteger(idx) ? 3 : 4;
            case ArgKind.Decimal:
                return luaType == LuaType.Number ? 2 : -1;
            case ArgKind.Char:
                return luaType == LuaType.String && s.ToString(idx, false).Length == 1 ? 3 : -1;
            case ArgKind.String:
                return luaType == LuaType.String ? 4 : isNil ? 2 : -1;
            case ArgKind.Bytes:
                return luaType == LuaType.String ? 4 : isNil ? 2 : luaType == LuaType.UserData && t.TryGetObject(s, idx) is byte[] ? 4 : -1;
            case ArgKind.Object:
                return 1;
            case ArgKind.Function:
                return luaType == LuaType.Function ? 4 : isNil ? 2 : -1;
            case ArgKind.Table:
                return luaType == LuaType.Table ? 4 : isNil ? 2 : -1;
            case ArgKind.SystemType:
                return isNil ? 2 : t.TypeOfTypeTable(s, idx) is not null ? 4 : -1;
            case ArgKind.Nullable:
                // Nil rates higher here than the 2 it gets for a reference type.
                return isNil ? 3 : Score(type.Element!, s, t, idx);
            case ArgKind.Delegate when luaType == LuaType.Function:
                return 4;
            case ArgKind.Array when luaType == LuaType.Table:
                // The elements are not looked at, so a table rated 2 can still throw in
                // ConvertArray.
                return 2;
            // Must stay ahead of the general nil answer below, which would give a struct 2
            // although Convert refuses nil for it.
            case ArgKind.Struct when isNil:
                return -1;
            case ArgKind.Struct when luaType == LuaType.UserData && t.InlineAt(s, idx, out _) is { } inline:
                // Scored in place: an inline struct is only ever its own type.
                return inline.Type == type.Type ? 4 : -1;
        }
        if (isNil)
        {
            return 2;
        }
        if (luaType != LuaType.UserData || t.TryGetObject(s, idx) is not { } o || !type.Type.IsInstanceOfType(o))
        {
            return -1;
        }
        return o.GetType() == type.Type ? 4 : 3;
    }

    private static int ScoreInteger(ArgType type, LuaState s, int idx, LuaType luaType)
    {
        if (luaType != LuaType.Number)
        {
            return -1;
        }
        if (s.IsInteger(idx))
        {
            var v = s.ToInteger(idx);
            // Any Lua integer fits a ulong because ReadUInt64 reinterprets the bits: -1 becomes
            // 18446744073709551615.
            return type.IsUInt64 || (v >= type.Min && v <= type.Max) ? 4 : -1;
        }
        var d = s.ToNumber(idx);
        // 3.0 rates 1 and 3.5 rates -1. NaN never equals its own floor, and the infinities fail
        // the bounds.
        return Math.Floor(d) == d && d >= type.Min && d <= type.Max ? 1 : -1;
    }

    /// <summary>
    /// Boxes the number as the exact target type, since an unboxing cast to T fails on any other
    /// integer type. With bounds of 0 to 255, 200 becomes a byte, while 300 throws in ReadInteger
    /// before ChangeType sees it.
    /// </summary>
    private static object ConvertInteger(ArgType type, LuaState s, int idx)
    {
        var t = type.Type;
        if (t == typeof(int)) return ReadInt32(s, idx);
        if (t == typeof(long)) return ReadInt64(s, idx);
        if (t == typeof(ulong)) return ReadUInt64(s, idx);
        var v = ReadInteger(s, idx, type.Min, type.Max, type.Name);
        return System.Convert.ChangeType(v, t, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Array ConvertArray(ArgType type, LuaState s, ObjectTranslator t, int idx)
    {
        // Each element is pushed on the stack, which would shift what a negative index points to.
        idx = s.AbsIndex(idx);
        // Raw length and raw reads bypass the __len and __index metamethods.
        var length = s.RawLen(idx);
        var array = Array.CreateInstance(type.Element!.Type, length);
        // Lua does not grow its stack for pushes from native code, and nested tables keep one
        // element pushed per level, so each level asks for room.
        if (!s.CheckStack(2))
        {
            throw new ScriptArgumentException(idx, "stack overflow");
        }
        for (var i = 0; i < length; i++)
        {
            s.RawGetInteger(idx, i + 1);
            try
            {
                array.SetValue(Convert(type.Element, s, t, s.GetTop()), i);
            }
            catch (ScriptArgumentException e)
            {
                // The inner error carries the index of a temporary slot, so it is replaced by the
                // table's own index and the 1-based element position. Nested tables chain these
                // prefixes.
                throw new ScriptArgumentException(idx, $"element [{i + 1}]: {e.Message}");
            }
            finally
            {
                // Runs on failure too, so the stack is as high after a throw as before.
                s.Pop(1);
            }
        }
        return array;
    }
}
