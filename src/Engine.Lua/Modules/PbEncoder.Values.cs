using System.Text;
using Engine.Lua.Binding;
using Google.Protobuf.Reflection;

namespace Engine.Lua.Modules;

internal sealed unsafe partial class PbEncoder
{
    // proto3 fields without presence are not written when they hold their default.
    private bool IsDefault(PbFieldPlan field, int idx)
    {
        var l = _l;
        switch (PbLua.Type(l, idx))
        {
            case PbLua.TypeNumber:
                return PbLua.IsInteger(l, idx) != 0
                    ? PbLua.ToInteger(l, idx) == 0
                    : BitConverter.DoubleToInt64Bits(PbLua.ToNumber(l, idx)) == 0;
            case PbLua.TypeBoolean:
                return PbLua.ToBoolean(l, idx) == 0;
            case PbLua.TypeString when field.Type != FieldType.Enum && field.Type != FieldType.String && field.Type != FieldType.Bytes:
                return Integer(field, idx) == 0;
            case PbLua.TypeString:
                return field.Type == FieldType.Enum
                    ? field.Enum!.TryGetNumber(PbLua.StringSpan(l, idx), out var number) && number == 0
                    : PbLua.RawLen(l, idx) == 0;
            default:
                return false;
        }
    }

    /// <summary>
    /// Must run before a value is measured, traversed or indexed with raw calls, which expect a
    /// table.
    /// </summary>
    private void RequireTable(PbFieldPlan field, int idx)
    {
        if (PbLua.Type(_l, idx) != PbLua.TypeTable)
        {
            throw Bad(field, idx, "table");
        }
    }

    private long Integer(PbFieldPlan field, int idx)
    {
        if (PbLua.IsInteger(_l, idx) != 0)
        {
            return PbLua.ToInteger(_l, idx);
        }
        // "#" text: a 64-bit integer as int64_as_string and int64_as_hexstring decode it.
        if (PbLua.Type(_l, idx) == PbLua.TypeString && PbLua.StringSpan(_l, idx) is [(byte)'#', ..] text)
        {
            return PbModule.ParseInt64Text(text[1..], out var parsed)
                ? parsed
                : throw new InvalidOperationException($"field '{field.FullName}': '{Encoding.UTF8.GetString(text)}' is not an integer");
        }
        // Floats with an integral value, and every error text, as for any integer argument.
        try
        {
            return ArgReader.ReadInteger(LuaState.FromIntPtr(_l), idx, long.MinValue, long.MaxValue, "int64");
        }
        catch (ScriptArgumentException e)
        {
            throw new InvalidOperationException($"field '{field.FullName}': {e.Message}");
        }
    }

    /// <summary>
    /// Both bounds are inclusive. Callers cast the result, and without this check 4294967296 would
    /// wrap to 0 as an int32.
    /// </summary>
    private long Ranged(PbFieldPlan field, int idx, long min, long max)
    {
        var v = Integer(field, idx);
        return v >= min && v <= max ? v : throw new InvalidOperationException($"field '{field.FullName}': {v} is out of range for {field.Type}");
    }

    private double Number(PbFieldPlan field, int idx) =>
        PbLua.Type(_l, idx) == PbLua.TypeNumber ? PbLua.ToNumber(_l, idx) : throw Bad(field, idx, "number");

    private bool Boolean(PbFieldPlan field, int idx) =>
        PbLua.Type(_l, idx) == PbLua.TypeBoolean ? PbLua.ToBoolean(_l, idx) != 0 : throw Bad(field, idx, "boolean");

    /// <summary>
    /// Numbers are refused, not converted. Use the span while the string is still on the Lua stack.
    /// </summary>
    private ReadOnlySpan<byte> Bytes(PbFieldPlan field, int idx) =>
        PbLua.Type(_l, idx) == PbLua.TypeString ? PbLua.StringSpan(_l, idx) : throw Bad(field, idx, "string");

    private int EnumNumber(PbFieldPlan field, int idx)
    {
        if (PbLua.Type(_l, idx) == PbLua.TypeString)
        {
            var name = PbLua.StringSpan(_l, idx);
            return field.Enum!.TryGetNumber(name, out var number)
                ? number
                : throw new InvalidOperationException(
                    $"field '{field.FullName}': '{Encoding.UTF8.GetString(name)}' is not a value of {field.Enum.Descriptor.FullName}");
        }
        // A number need not be declared in the enum, which matches the decoder handing back
        // unknown values as integers.
        return (int)Ranged(field, idx, int.MinValue, int.MaxValue);
    }

    private InvalidOperationException Bad(PbFieldPlan field, int idx, string expected) =>
        new($"field '{field.FullName}': {expected} expected, got {PbLua.TypeName(PbLua.Type(_l, idx))}");
}
