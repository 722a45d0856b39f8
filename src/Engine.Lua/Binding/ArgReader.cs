using System.Globalization;
using Engine.Lua.Interop;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>
/// Reads C# arguments from the Lua stack, one typed method per kind so the compiled invokers do not box.
/// A value that does not fit throws <see cref="ScriptArgumentException"/> with the stack index.
/// </summary>
internal static unsafe partial class ArgReader
{
    /// <summary>
    /// Lua truthiness does not apply: nil, 0 or a string throws instead of counting as true or
    /// false.
    /// </summary>
    public static bool ReadBoolean(LuaState s, int idx) =>
        s.Type(idx) == LuaType.Boolean ? LuaFast.ToBoolean(s.Handle, idx) != 0 : throw Expected(s, idx, "boolean");

    /// <summary>
    /// The cast here and in the other narrow readers loses nothing, because ReadInteger has already
    /// refused values outside the range; 200 throws for an sbyte.
    /// </summary>
    public static sbyte ReadSByte(LuaState s, int idx) => (sbyte)ReadInteger(s, idx, sbyte.MinValue, sbyte.MaxValue, "sbyte");

    public static byte ReadByte(LuaState s, int idx) => (byte)ReadInteger(s, idx, byte.MinValue, byte.MaxValue, "byte");

    public static short ReadInt16(LuaState s, int idx) => (short)ReadInteger(s, idx, short.MinValue, short.MaxValue, "short");

    public static ushort ReadUInt16(LuaState s, int idx) => (ushort)ReadInteger(s, idx, ushort.MinValue, ushort.MaxValue, "ushort");

    /// <summary>
    /// Fast path for Lua integers that fit. Everything else falls through to ReadInteger, which
    /// either converts it (5.0 gives 5) or throws the fitting error.
    /// </summary>
    public static int ReadInt32(LuaState s, int idx)
    {
        var l = s.Handle;
        if (LuaFast.IsInteger(l, idx) != 0)
        {
            var v = LuaFast.ToIntegerX(l, idx, null);
            if (v >= int.MinValue && v <= int.MaxValue)
            {
                return (int)v;
            }
        }
        return (int)ReadInteger(s, idx, int.MinValue, int.MaxValue, "int");
    }

    public static uint ReadUInt32(LuaState s, int idx) => (uint)ReadInteger(s, idx, uint.MinValue, uint.MaxValue, "uint");

    public static long ReadInt64(LuaState s, int idx)
    {
        var l = s.Handle;
        // A Lua integer is already 64-bit signed and needs no range check; only floats and wrong
        // types take the slower call.
        return LuaFast.IsInteger(l, idx) != 0 ? LuaFast.ToIntegerX(l, idx, null) : ReadInteger(s, idx, long.MinValue, long.MaxValue, "long");
    }

    /// <summary>Lua integers are 64-bit signed: a negative one is taken as its two's-complement ulong.</summary>
    public static ulong ReadUInt64(LuaState s, int idx) => unchecked((ulong)ReadInteger(s, idx, long.MinValue, long.MaxValue, "ulong"));

    /// <summary>
    /// Takes a string of exactly one UTF-16 unit or a character code, so both "A" and 65 give 'A'.
    /// A character outside the basic plane has two units and is refused.
    /// </summary>
    public static char ReadChar(LuaState s, int idx)
    {
        if (s.Type(idx) == LuaType.String)
        {
            var text = s.ToString(idx, false);
            return text.Length == 1 ? text[0] : throw new ScriptArgumentException(idx, "string of one character expected");
        }
        return (char)ReadInteger(s, idx, char.MinValue, char.MaxValue, "char");
    }

    /// <summary>
    /// The type is tested first because Lua's own conversion would also accept numeric strings such
    /// as "10".
    /// </summary>
    public static double ReadDouble(LuaState s, int idx) =>
        LuaFast.Type(s.Handle, idx) == LuaFast.TypeNumber ? LuaFast.ToNumberX(s.Handle, idx, null) : throw Expected(s, idx, "number");

    /// <summary>
    /// Narrowing rounds to the nearest float, and a magnitude beyond the float range becomes
    /// infinity without an error.
    /// </summary>
    public static float ReadSingle(LuaState s, int idx) => (float)ReadDouble(s, idx);

    public static decimal ReadDecimal(LuaState s, int idx)
    {
        // Integers skip the detour through double, which holds only 53 significant bits and would
        // round large ones.
        if (s.IsInteger(idx))
        {
            return s.ToInteger(idx);
        }
        var d = ReadDouble(s, idx);
        // The limit lies just under decimal.MaxValue, about 7.92e28, so the cast cannot overflow;
        // NaN and the infinities stop at IsFinite.
        return double.IsFinite(d) && Math.Abs(d) < 7.9e28 ? (decimal)d : throw new ScriptArgumentException(idx, $"number {Format(d)} does not fit a decimal");
    }

    /// <summary>A string, or null for nil and no value.</summary>
    public static string? ReadString(LuaState s, int idx) => s.Type(idx) switch
    {
        LuaType.String => s.ToString(idx, false),
        LuaType.Nil or LuaType.None => null,
        _ => throw Expected(s, idx, "string"),
    };

    /// <summary>A Lua string as its exact bytes (binary safe), a byte[] userdata, or null for nil.</summary>
    public static byte[]? ReadBytes(LuaState s, ObjectTranslator t, int idx) => s.Type(idx) switch
    {
        LuaType.String => s.ToBuffer(idx, false),
        LuaType.Nil or LuaType.None => null,
        LuaType.UserData when t.TryGetObject(s, idx) is byte[] bytes => bytes,
        _ => throw Expected(s, idx, "string"),
    };

    public static T ReadEnum<T>(LuaState s, int idx)
        where T : struct, Enum => (T)ReadEnumObject(ArgType.Of(typeof(T)), s, idx);

    /// <summary>Any other type, through the general conversion (boxes value types).</summary>
    public static T ReadValue<T>(LuaState s, ObjectTranslator t, int idx) => (T)Convert(ArgType.Of(typeof(T)), s, t, idx)!;

    /// <summary>The rest of the arguments from <paramref name="idx"/> to <paramref name="top"/> as one array.</summary>
    public static T[] ReadParams<T>(LuaState s, ObjectTranslator t, int idx, int top)
    {
        var elementType = ArgType.Of(typeof(T));
        // A single argument that already is a T[] is handed over as it is, not copied, so the
        // callee works on the caller's own array.
        if (idx == top && s.Type(idx) == LuaType.UserData && t.TryGetObject(s, idx) is T[] given)
        {
            return given;
        }
        // With idx 3 and top 5 this gives 3 elements. When no extra arguments were passed, top
        // lies below idx and the result is an empty array, not null.
        var count = Math.Max(0, top - idx + 1);
        var result = new T[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = (T)Convert(elementType, s, t, idx + i)!;
        }
        return result;
    }

    /// <summary>The object of a bound userdata at <paramref name="idx"/>, or null (the compiled invokers test its type).</summary>
    public static object? TargetObject(LuaState s, ObjectTranslator t, int idx) => t.TryGetObject(s, idx);

    /// <summary>Throws when the engine object was destroyed; else gives it back.</summary>
    public static object CheckAlive(object target) =>
        target is Engine.Core.EngineObject { IsDestroyed: true } dead
            ? throw new ScriptTargetException($"the {ScriptNames.TypeName(dead.GetType())} was destroyed; a destroyed object reads as nil")
            : target;

    /// <summary>The object a method is called on; checks its type and that an engine object is still alive.</summary>
    public static object ReadTarget(LuaState s, ObjectTranslator t, int idx, Type type)
    {
        var target = t.TryGetObject(s, idx);
        // The exact type comparison is the cheap common case; IsInstanceOfType runs only for
        // derived types and interfaces. Calling with '.' puts the first argument, or nothing, in
        // the target's slot, hence the hint in the message.
        if (target is null || (target.GetType() != type && !type.IsInstanceOfType(target)))
        {
            throw new ScriptTargetException(
                $"{ScriptNames.TypeName(type)} expected as the object (call with ':'), got {Describe(s, t, idx)}");
        }
        // Tested after the type, so a wrong object is reported as wrong even if it was destroyed
        // too.
        if (target is Engine.Core.EngineObject { IsDestroyed: true } dead)
        {
            throw new ScriptTargetException($"the {ScriptNames.TypeName(dead.GetType())} was destroyed; a destroyed object reads as nil");
        }
        return target;
    }

    /// <summary>
    /// Accepts Lua integers and whole floats, then applies the inclusive range from min to max.
    /// Numeric strings are not converted: "5" fails as a string.
    /// </summary>
    internal static long ReadInteger(LuaState s, int idx, long min, long max, string typeName)
    {
        long v;
        if (s.IsInteger(idx))
        {
            v = s.ToInteger(idx);
        }
        else if (s.Type(idx) == LuaType.Number)
        {
            var d = s.ToNumber(idx);
            // The bounds are -2^63 and 2^63. The lower one fits a long and is allowed, the upper
            // one does not and is excluded. NaN fails the Floor comparison; the infinities pass it
            // and are caught by the bounds.
            if (Math.Floor(d) != d || d < -9.2233720368547758E18 || d >= 9.2233720368547758E18)
            {
                throw new ScriptArgumentException(idx, $"number has no integer representation: {Format(d)}");
            }
            v = (long)d;
        }
        else
        {
            throw Expected(s, idx, "integer");
        }
        if (v < min || v > max)
        {
            throw new ScriptArgumentException(idx, $"number {v} is out of range for {typeName}");
        }
        return v;
    }

    internal static object ReadEnumObject(ArgType type, LuaState s, int idx)
    {
        if (s.Type(idx) == LuaType.String)
        {
            var name = s.ToString(idx, false);
            if (Enum.GetNames(type.Type).Contains(name, StringComparer.Ordinal))
            {
                return Enum.Parse(type.Type, name);
            }
            throw new ScriptArgumentException(idx, $"'{name}' is not a member of {type.Name}");
        }
        if (s.Type(idx) != LuaType.Number)
        {
            throw Expected(s, idx, type.Name + " (a number or a member name)");
        }
        var v = ReadInteger(s, idx, type.IsUInt64 ? long.MinValue : type.Min, type.Max, type.Name);
        var value = type.IsUInt64 ? Enum.ToObject(type.Type, unchecked((ulong)v)) : Enum.ToObject(type.Type, v);
        // A number no member has would reach the member as a state it was never written for; flags combine freely.
        if (!Enum.IsDefined(type.Type, value) && !type.Type.IsDefined(typeof(FlagsAttribute), false))
        {
            throw new ScriptArgumentException(idx, $"{v} is not a value of {type.Name}");
        }
        return value;
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in conditional and switch
    /// expressions. Without a translator, a userdata or type table is described only by its Lua
    /// type.
    /// </summary>
    internal static ScriptArgumentException Expected(LuaState s, int idx, string expected, ObjectTranslator? t = null) =>
        new(idx, $"{expected} expected, got {Describe(s, t, idx)}");

    /// <summary>The Lua value in words, for error messages ("integer 5", "float 2.5", "Engine.Core.Transform").</summary>
    internal static string Describe(LuaState s, ObjectTranslator? t, int idx)
    {
        switch (s.Type(idx))
        {
            case LuaType.None:
                return "no value";
            case LuaType.Number:
                // The subtype is named because 5 and 5.0 print the same digits: "integer 5" and
                // "float 5".
                return s.IsInteger(idx) ? "integer " + s.ToInteger(idx).ToString(CultureInfo.InvariantCulture) : "float " + Format(s.ToNumber(idx));
            case LuaType.UserData:
                var o = t?.TryGetObject(s, idx);
                return o is null ? "userdata" : ScriptNames.TypeName(o.GetType());
            case LuaType.Table:
                return t is not null && t.TypeOfTypeTable(s, idx) is { } type ? "type " + ScriptNames.TypeName(type) : "table";
            case var other:
                return s.TypeName(other);
        }
    }

    /// <summary>
    /// Round-trip format in the invariant culture: the text parses back to the same double and uses
    /// a decimal point on every machine.
    /// </summary>
    internal static string Format(double d) => d.ToString("R", CultureInfo.InvariantCulture);
}
