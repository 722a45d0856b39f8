/*
 * Sorts a .NET type once into the facts needed to convert a Lua value to it. Callers go through
 * Of, which looks in a static cache and runs the constructor on a miss. The constructor takes the
 * kind from Classify and the bounds from RangeOf, and calls Of again for the element of an array
 * or nullable. Instances do not change after construction, so one can be shared between threads.
 */
using System.Collections.Concurrent;

namespace Engine.Lua.Binding;

/// <summary>A parameter type classified once: its kind, integer range and element type.</summary>
internal sealed class ArgType
{
    private static readonly ConcurrentDictionary<Type, ArgType> _cache = new();

    private ArgType(Type type)
    {
        Type = type;
        Name = ScriptNames.TypeName(type);
        Kind = Classify(type);
        if (Kind == ArgKind.Integer || Kind == ArgKind.Enum)
        {
            // An enum takes the bounds of its underlying type, so one based on byte gets 0 to 255.
            // For non-integer kinds Min and Max stay 0 and mean nothing.
            var integral = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
            (Min, Max) = RangeOf(integral);
            IsUInt64 = integral == typeof(ulong);
        }
        if (Kind == ArgKind.Array)
        {
            // Recurses through the cache: int?[] becomes Array, its Element Nullable, and that
            // one's Element Integer.
            Element = Of(type.GetElementType()!);
        }
        else if (Kind == ArgKind.Nullable)
        {
            Element = Of(System.Nullable.GetUnderlyingType(type)!);
        }
    }

    public Type Type { get; }

    public string Name { get; }

    public ArgKind Kind { get; }

    public long Min { get; }

    public long Max { get; }

    /// <summary>ulong takes every Lua integer; negative ones wrap (two's complement).</summary>
    public bool IsUInt64 { get; }

    public ArgType? Element { get; }

    public static ArgType Of(Type type) => _cache.GetOrAdd(type, t => new ArgType(t));

    /// <summary>
    /// The order of tests matters. bool, char, float and double are primitives too, so they must be
    /// caught before the Integer test; byte[] must come before Array, and Nullable before the final
    /// value type test, which would call it a Struct. Arrays of higher rank end up as Class.
    /// </summary>
    private static ArgKind Classify(Type t)
    {
        if (t == typeof(bool)) return ArgKind.Boolean;
        if (t == typeof(float) || t == typeof(double)) return ArgKind.Float;
        if (t == typeof(decimal)) return ArgKind.Decimal;
        if (t == typeof(char)) return ArgKind.Char;
        if (t == typeof(string)) return ArgKind.String;
        if (t == typeof(byte[])) return ArgKind.Bytes;
        if (t == typeof(object)) return ArgKind.Object;
        if (t == typeof(LuaFunctionRef)) return ArgKind.Function;
        if (t == typeof(LuaTableRef)) return ArgKind.Table;
        if (t == typeof(Type)) return ArgKind.SystemType;
        if (t.IsEnum) return ArgKind.Enum;
        if (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)) return ArgKind.Integer;
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate)) return ArgKind.Delegate;
        if (t.IsArray && t.GetArrayRank() == 1) return ArgKind.Array;
        if (System.Nullable.GetUnderlyingType(t) is not null) return ArgKind.Nullable;
        return t.IsValueType ? ArgKind.Struct : ArgKind.Class;
    }

    private static (long Min, long Max) RangeOf(Type t)
    {
        if (t == typeof(sbyte)) return (sbyte.MinValue, sbyte.MaxValue);
        if (t == typeof(byte)) return (byte.MinValue, byte.MaxValue);
        if (t == typeof(short)) return (short.MinValue, short.MaxValue);
        if (t == typeof(ushort)) return (ushort.MinValue, ushort.MaxValue);
        if (t == typeof(int)) return (int.MinValue, int.MaxValue);
        if (t == typeof(uint)) return (uint.MinValue, uint.MaxValue);
        // Reached by long and ulong. A ulong's upper half does not fit in Max, which is why
        // IsUInt64 is kept beside the range.
        return (long.MinValue, long.MaxValue);
    }
}
