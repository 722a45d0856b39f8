/*
 * Decides which Lua type each C# result becomes: integer, float, boolean, string, or nil for a
 * null string or byte array, with other values handed to the translator. Strings go through
 * KeraLua or LuaNative because creating them allocates, which the LuaFast bindings must not do.
 */
using Engine.Lua.Interop;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>Pushes C# results onto the Lua stack, one typed method per kind so the compiled invokers do not box.</summary>
internal static class ValuePusher
{
    public static void PushBoolean(LuaState s, bool v) => LuaFast.PushBoolean(s.Handle, v ? 1 : 0);

    public static void PushSByte(LuaState s, sbyte v) => LuaFast.PushInteger(s.Handle, v);

    public static void PushByte(LuaState s, byte v) => LuaFast.PushInteger(s.Handle, v);

    public static void PushInt16(LuaState s, short v) => LuaFast.PushInteger(s.Handle, v);

    public static void PushUInt16(LuaState s, ushort v) => LuaFast.PushInteger(s.Handle, v);

    public static void PushInt32(LuaState s, int v) => LuaFast.PushInteger(s.Handle, v);

    /// <summary>
    /// Widening to long keeps the value positive: 4294967295 arrives unchanged.
    /// </summary>
    public static void PushUInt32(LuaState s, uint v) => LuaFast.PushInteger(s.Handle, v);

    public static void PushInt64(LuaState s, long v) => LuaFast.PushInteger(s.Handle, v);

    /// <summary>Lua integers are 64-bit signed: values above long.MaxValue wrap to negative ones.</summary>
    public static void PushUInt64(LuaState s, ulong v) => s.PushInteger(unchecked((long)v));

    /// <summary>
    /// A char becomes a one-character string, not its code: 'A' arrives as "A", not 65.
    /// </summary>
    public static void PushChar(LuaState s, char v) => s.PushString(v.ToString());

    public static void PushSingle(LuaState s, float v) => LuaFast.PushNumber(s.Handle, v);

    public static void PushDouble(LuaState s, double v) => LuaFast.PushNumber(s.Handle, v);

    /// <summary>
    /// Lua floats are doubles, so digits beyond double precision are lost.
    /// </summary>
    public static void PushDecimal(LuaState s, decimal v) => s.PushNumber((double)v);

    public static void PushString(LuaState s, string? v)
    {
        if (v is null)
        {
            s.PushNil();
        }
        else
        {
            s.PushString(v);
        }
    }

    /// <summary>byte[] reaches Lua as a string with the same bytes.</summary>
    public static void PushBytes(LuaState s, byte[]? v)
    {
        if (v is null)
        {
            s.PushNil();
        }
        else
        {
            // An empty array becomes an empty string, which Lua can tell apart from the nil pushed
            // for null.
            Interop.LuaNative.PushBytes(s.Handle, v);
        }
    }

    public static void PushEnum<T>(LuaState s, T v)
        where T : struct, Enum => s.PushInteger(EnumToInteger(v));

    public static void PushValue<T>(LuaState s, ObjectTranslator t, T v) => t.PushObject(s, v);

    /// <summary>
    /// Shared with TypeBinding.Build, so an enum constant and an enum result with the same value
    /// compare equal in Lua. Enums backed by ulong take their own path because Convert.ToInt64
    /// throws above long.MaxValue; here ulong.MaxValue wraps to -1. The other underlying types fit
    /// in a long.
    /// </summary>
    internal static long EnumToInteger(Enum v) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(v.GetType())) == TypeCode.UInt64
            ? unchecked((long)System.Convert.ToUInt64(v, System.Globalization.CultureInfo.InvariantCulture))
            : System.Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
}
