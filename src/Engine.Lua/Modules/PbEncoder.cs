using Engine.Lua.Binding;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Engine.Lua.Modules;

/// <summary>
/// Writes a Lua table as a protobuf message, driven by the descriptor: fields in number order, proto3 implicit
/// defaults skipped, only repeated numeric and enum fields packed (Google.Protobuf's IsPacked also says true for
/// strings and messages), map entries sorted by key so the bytes are deterministic. Raw table access only.
/// </summary>
internal static class PbEncoder
{
    public const int MaxDepth = 100;

    public static ReadOnlyMemory<byte> Encode(LuaState s, PbState state, MessageDescriptor message, int tableIdx)
    {
        var output = state.Writers.Begin(0);
        WriteMessage(s, state, message, s.AbsIndex(tableIdx), 0, output);
        return state.Writers.End(0);
    }

    private static void WriteMessage(LuaState s, PbState state, MessageDescriptor message, int idx, int level, CodedOutputStream output)
    {
        if (level >= MaxDepth)
        {
            throw new InvalidOperationException($"{message.FullName} is nested more than {MaxDepth} levels deep");
        }
        if (!s.CheckStack(8))
        {
            throw new InvalidOperationException("out of Lua stack space");
        }
        foreach (var field in message.Fields.InFieldNumberOrder())
        {
            s.PushString(field.Name);
            if (s.RawGet(idx) == LuaType.Nil)
            {
                s.Pop(1);
                continue;
            }
            var value = s.GetTop();
            if (field.IsMap)
            {
                WriteMap(s, state, field, value, level, output);
            }
            else if (field.IsRepeated)
            {
                WriteRepeated(s, state, field, value, level, output);
            }
            else if (field.HasPresence || !IsDefault(s, field, value))
            {
                output.WriteTag(field.FieldNumber, WireTypeOf(field));
                WriteValue(s, state, field, value, level, output);
            }
            s.Pop(1);
        }
    }

    private static void WriteRepeated(LuaState s, PbState state, FieldDescriptor field, int idx, int level, CodedOutputStream output)
    {
        RequireTable(s, field, idx);
        var length = s.RawLen(idx);
        if (IsPackable(field) && field.IsPacked)
        {
            if (length == 0)
            {
                return;
            }
            var packed = state.Writers.Begin(level + 1);
            for (var i = 1; i <= length; i++)
            {
                s.RawGetInteger(idx, i);
                WriteValue(s, state, field, s.GetTop(), level + 1, packed);
                s.Pop(1);
            }
            output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(state.Writers.End(level + 1)));
            return;
        }
        for (var i = 1; i <= length; i++)
        {
            s.RawGetInteger(idx, i);
            output.WriteTag(field.FieldNumber, WireTypeOf(field));
            WriteValue(s, state, field, s.GetTop(), level, output);
            s.Pop(1);
        }
    }

    private static void WriteMap(LuaState s, PbState state, FieldDescriptor field, int idx, int level, CodedOutputStream output)
    {
        RequireTable(s, field, idx);
        var keyField = field.MessageType.FindFieldByNumber(1);
        var valueField = field.MessageType.FindFieldByNumber(2);
        var keys = new List<MapKey>();
        s.PushNil();
        while (s.Next(idx))
        {
            keys.Add(MapKey.Read(s, -2));
            s.Pop(1);
        }
        keys.Sort();
        foreach (var key in keys)
        {
            key.Push(s);
            var keyIdx = s.GetTop();
            s.PushCopy(keyIdx);
            s.RawGet(idx);
            var entry = state.Writers.Begin(level + 1);
            entry.WriteTag(1, WireTypeOf(keyField));
            WriteValue(s, state, keyField, keyIdx, level + 1, entry);
            entry.WriteTag(2, WireTypeOf(valueField));
            WriteValue(s, state, valueField, keyIdx + 1, level + 1, entry);
            output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(state.Writers.End(level + 1)));
            s.Pop(2);
        }
    }

    private static void WriteValue(LuaState s, PbState state, FieldDescriptor field, int idx, int level, CodedOutputStream output)
    {
        switch (field.FieldType)
        {
            case FieldType.Double: output.WriteDouble(Number(s, field, idx)); break;
            case FieldType.Float: output.WriteFloat((float)Number(s, field, idx)); break;
            case FieldType.Int64: output.WriteInt64(Integer(s, field, idx)); break;
            case FieldType.UInt64: output.WriteUInt64(unchecked((ulong)Integer(s, field, idx))); break;
            case FieldType.Int32: output.WriteInt32((int)Ranged(s, field, idx, int.MinValue, int.MaxValue)); break;
            case FieldType.Fixed64: output.WriteFixed64(unchecked((ulong)Integer(s, field, idx))); break;
            case FieldType.Fixed32: output.WriteFixed32((uint)Ranged(s, field, idx, 0, uint.MaxValue)); break;
            case FieldType.Bool: output.WriteBool(Boolean(s, field, idx)); break;
            case FieldType.String:
            case FieldType.Bytes: output.WriteBytes(UnsafeByteOperations.UnsafeWrap(Bytes(s, field, idx))); break;
            case FieldType.UInt32: output.WriteUInt32((uint)Ranged(s, field, idx, 0, uint.MaxValue)); break;
            case FieldType.SFixed32: output.WriteSFixed32((int)Ranged(s, field, idx, int.MinValue, int.MaxValue)); break;
            case FieldType.SFixed64: output.WriteSFixed64(Integer(s, field, idx)); break;
            case FieldType.SInt32: output.WriteSInt32((int)Ranged(s, field, idx, int.MinValue, int.MaxValue)); break;
            case FieldType.SInt64: output.WriteSInt64(Integer(s, field, idx)); break;
            case FieldType.Enum: output.WriteEnum(EnumNumber(s, field, idx)); break;
            case FieldType.Message:
                RequireTable(s, field, idx);
                var nested = state.Writers.Begin(level + 1);
                WriteMessage(s, state, field.MessageType, idx, level + 1, nested);
                output.WriteBytes(UnsafeByteOperations.UnsafeWrap(state.Writers.End(level + 1)));
                break;
            default:
                throw new NotSupportedException($"field '{field.FullName}': groups are not supported");
        }
    }

    public static bool IsPackable(FieldDescriptor field) => field.FieldType switch
    {
        FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group => false,
        _ => true,
    };

    public static WireFormat.WireType WireTypeOf(FieldDescriptor field) => field.FieldType switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };

    // proto3 fields without presence are not written when they hold their default.
    private static bool IsDefault(LuaState s, FieldDescriptor field, int idx) => s.Type(idx) switch
    {
        LuaType.Number => s.IsInteger(idx) ? s.ToInteger(idx) == 0 : BitConverter.DoubleToInt64Bits(s.ToNumber(idx)) == 0,
        LuaType.Boolean => !s.ToBoolean(idx),
        LuaType.String => field.FieldType == FieldType.Enum
            ? field.EnumType.FindValueByName(s.ToString(idx, false))?.Number == 0
            : s.RawLen(idx) == 0,
        _ => false,
    };

    private static void RequireTable(LuaState s, FieldDescriptor field, int idx)
    {
        if (s.Type(idx) != LuaType.Table)
        {
            throw Bad(s, field, idx, "table");
        }
    }

    private static long Integer(LuaState s, FieldDescriptor field, int idx)
    {
        try
        {
            return ArgReader.ReadInteger(s, idx, long.MinValue, long.MaxValue, "int64");
        }
        catch (ScriptArgumentException e)
        {
            throw new InvalidOperationException($"field '{field.FullName}': {e.Message}");
        }
    }

    private static long Ranged(LuaState s, FieldDescriptor field, int idx, long min, long max)
    {
        var v = Integer(s, field, idx);
        return v >= min && v <= max ? v : throw new InvalidOperationException($"field '{field.FullName}': {v} is out of range for {field.FieldType}");
    }

    private static double Number(LuaState s, FieldDescriptor field, int idx) =>
        s.Type(idx) == LuaType.Number ? s.ToNumber(idx) : throw Bad(s, field, idx, "number");

    private static bool Boolean(LuaState s, FieldDescriptor field, int idx) =>
        s.Type(idx) == LuaType.Boolean ? s.ToBoolean(idx) : throw Bad(s, field, idx, "boolean");

    private static byte[] Bytes(LuaState s, FieldDescriptor field, int idx) =>
        s.Type(idx) == LuaType.String ? s.ToBuffer(idx, false) : throw Bad(s, field, idx, "string");

    private static int EnumNumber(LuaState s, FieldDescriptor field, int idx)
    {
        if (s.Type(idx) == LuaType.String)
        {
            var name = s.ToString(idx, false);
            return field.EnumType.FindValueByName(name)?.Number
                   ?? throw new InvalidOperationException($"field '{field.FullName}': '{name}' is not a value of {field.EnumType.FullName}");
        }
        return (int)Ranged(s, field, idx, int.MinValue, int.MaxValue);
    }

    private static InvalidOperationException Bad(LuaState s, FieldDescriptor field, int idx, string expected) =>
        new($"field '{field.FullName}': {expected} expected, got {s.TypeName(s.Type(idx))}");
}
