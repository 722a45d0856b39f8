using Engine.Lua.Interop;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Engine.Lua.Modules;

/// <summary>
/// Reads protobuf bytes into a Lua table, driven by the descriptor: int64 as exact Lua integers, enums as names,
/// strings and bytes as Lua strings, packed and unpacked repeated fields alike, maps keyed by their natural types,
/// unknown fields skipped, and (by default) the proto3 defaults of absent fields filled in.
/// Nested messages are read in place: a sub-stream over the same buffer, then the parent skips the field.
/// </summary>
internal static class PbDecoder
{
    public static void Decode(LuaState s, PbState state, MessageDescriptor message, byte[] data) =>
        ReadMessage(s, state, message, data, new CodedInputStream(data), 0);

    private static void ReadMessage(LuaState s, PbState state, MessageDescriptor message, byte[] buffer, CodedInputStream input, int depth)
    {
        if (depth >= PbEncoder.MaxDepth)
        {
            throw new PbFormatException($"{message.FullName} is nested more than {PbEncoder.MaxDepth} levels deep");
        }
        if (!s.CheckStack(8))
        {
            throw new PbFormatException("out of Lua stack space");
        }
        s.NewTable();
        var table = s.GetTop();
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var field = message.FindFieldByNumber(WireFormat.GetTagFieldNumber(tag));
            var wire = WireFormat.GetTagWireType(tag);
            if (field is null || field.FieldType == FieldType.Group)
            {
                input.SkipLastField();
            }
            else if (field.IsMap)
            {
                ReadMapEntry(s, state, field, wire, buffer, input, table, depth);
            }
            else if (field.IsRepeated)
            {
                ReadRepeated(s, state, field, wire, buffer, input, table, depth);
            }
            else if (wire == PbEncoder.WireTypeOf(field))
            {
                s.PushString(field.Name);
                ReadValue(s, state, field, buffer, input, depth);
                s.RawSet(table);
            }
            else
            {
                input.SkipLastField();
            }
        }
        if (state.UseDefaults)
        {
            FillDefaults(s, state, message, table);
        }
    }

    private static void ReadRepeated(LuaState s, PbState state, FieldDescriptor field, WireFormat.WireType wire, byte[] buffer,
        CodedInputStream input, int table, int depth)
    {
        PushFieldTable(s, field, table);
        var list = s.GetTop();
        var count = s.RawLen(list);
        if (wire == WireFormat.WireType.LengthDelimited && PbEncoder.IsPackable(field))
        {
            var packed = SubStream(buffer, input);
            while (!packed.IsAtEnd)
            {
                ReadValue(s, state, field, buffer, packed, depth);
                s.RawSetInteger(list, ++count);
            }
            input.SkipLastField();
        }
        else if (wire == PbEncoder.WireTypeOf(field))
        {
            ReadValue(s, state, field, buffer, input, depth);
            s.RawSetInteger(list, ++count);
        }
        else
        {
            input.SkipLastField();
        }
        s.Pop(1);
    }

    private static void ReadMapEntry(LuaState s, PbState state, FieldDescriptor field, WireFormat.WireType wire, byte[] buffer,
        CodedInputStream input, int table, int depth)
    {
        if (wire != WireFormat.WireType.LengthDelimited)
        {
            input.SkipLastField();
            return;
        }
        PushFieldTable(s, field, table);
        var map = s.GetTop();
        var keyField = field.MessageType.FindFieldByNumber(1);
        var valueField = field.MessageType.FindFieldByNumber(2);
        s.PushNil();
        s.PushNil();
        var key = map + 1;
        var value = map + 2;
        var entry = SubStream(buffer, input);
        uint tag;
        while ((tag = entry.ReadTag()) != 0)
        {
            var number = WireFormat.GetTagFieldNumber(tag);
            var target = number == 1 ? keyField : number == 2 ? valueField : null;
            if (target is null || WireFormat.GetTagWireType(tag) != PbEncoder.WireTypeOf(target))
            {
                entry.SkipLastField();
                continue;
            }
            ReadValue(s, state, target, buffer, entry, depth);
            s.Replace(number == 1 ? key : value);
        }
        input.SkipLastField();
        if (s.IsNil(key))
        {
            PushDefault(s, state, keyField);
            s.Replace(key);
        }
        if (s.IsNil(value))
        {
            if (valueField.FieldType == FieldType.Message)
            {
                ReadMessage(s, state, valueField.MessageType, Array.Empty<byte>(), new CodedInputStream(Array.Empty<byte>()), depth + 1);
            }
            else
            {
                PushDefault(s, state, valueField);
            }
            s.Replace(value);
        }
        s.RawSet(map);
        s.Pop(1);
    }

    private static void ReadValue(LuaState s, PbState state, FieldDescriptor field, byte[] buffer, CodedInputStream input, int depth)
    {
        switch (field.FieldType)
        {
            case FieldType.Double: s.PushNumber(input.ReadDouble()); break;
            case FieldType.Float: s.PushNumber(input.ReadFloat()); break;
            case FieldType.Int64: s.PushInteger(input.ReadInt64()); break;
            case FieldType.UInt64: s.PushInteger(unchecked((long)input.ReadUInt64())); break;
            case FieldType.Int32: s.PushInteger(input.ReadInt32()); break;
            case FieldType.Fixed64: s.PushInteger(unchecked((long)input.ReadFixed64())); break;
            case FieldType.Fixed32: s.PushInteger(input.ReadFixed32()); break;
            case FieldType.Bool: s.PushBoolean(input.ReadBool()); break;
            case FieldType.UInt32: s.PushInteger(input.ReadUInt32()); break;
            case FieldType.SFixed32: s.PushInteger(input.ReadSFixed32()); break;
            case FieldType.SFixed64: s.PushInteger(input.ReadSFixed64()); break;
            case FieldType.SInt32: s.PushInteger(input.ReadSInt32()); break;
            case FieldType.SInt64: s.PushInteger(input.ReadSInt64()); break;
            case FieldType.Enum:
                var number = input.ReadEnum();
                if (state.EnumAsName && field.EnumType.FindValueByNumber(number) is { } named)
                {
                    s.PushString(named.Name);
                }
                else
                {
                    s.PushInteger(number);
                }
                break;
            case FieldType.String:
            case FieldType.Bytes:
                var (start, length) = Delimited(buffer, input);
                LuaNative.PushBytes(s.Handle, buffer.AsSpan(start, length));
                input.SkipLastField();
                break;
            case FieldType.Message:
                ReadMessage(s, state, field.MessageType, buffer, SubStream(buffer, input), depth + 1);
                input.SkipLastField();
                break;
            default:
                throw new PbFormatException($"field '{field.FullName}' has an unsupported type");
        }
    }

    private static void FillDefaults(LuaState s, PbState state, MessageDescriptor message, int table)
    {
        foreach (var field in message.Fields.InDeclarationOrder())
        {
            s.PushString(field.Name);
            if (s.RawGet(table) != LuaType.Nil)
            {
                s.Pop(1);
                continue;
            }
            s.Pop(1);
            if (field.IsRepeated)
            {
                s.PushString(field.Name);
                s.NewTable();
                s.RawSet(table);
            }
            else if (!field.HasPresence)
            {
                s.PushString(field.Name);
                PushDefault(s, state, field);
                s.RawSet(table);
            }
        }
    }

    private static void PushDefault(LuaState s, PbState state, FieldDescriptor field)
    {
        switch (field.FieldType)
        {
            case FieldType.Double:
            case FieldType.Float:
                s.PushNumber(0);
                break;
            case FieldType.Bool:
                s.PushBoolean(false);
                break;
            case FieldType.String:
            case FieldType.Bytes:
                s.PushString(string.Empty);
                break;
            case FieldType.Enum:
                var zero = field.EnumType.FindValueByNumber(0) ?? field.EnumType.Values[0];
                if (state.EnumAsName)
                {
                    s.PushString(zero.Name);
                }
                else
                {
                    s.PushInteger(zero.Number);
                }
                break;
            case FieldType.Message:
            case FieldType.Group:
                s.PushNil();
                break;
            default:
                s.PushInteger(0);
                break;
        }
    }

    // The table of a repeated or map field, made on its first element.
    private static void PushFieldTable(LuaState s, FieldDescriptor field, int table)
    {
        s.PushString(field.Name);
        if (s.RawGet(table) == LuaType.Table)
        {
            return;
        }
        s.Pop(1);
        s.NewTable();
        s.PushString(field.Name);
        s.PushCopy(-2);
        s.RawSet(table);
    }

    private static CodedInputStream SubStream(byte[] buffer, CodedInputStream input)
    {
        var (start, length) = Delimited(buffer, input);
        return new CodedInputStream(buffer, start, length);
    }

    // The payload of the length-delimited field the stream stands at (its tag just read): start and length.
    private static (int Start, int Length) Delimited(byte[] buffer, CodedInputStream input)
    {
        var position = (int)input.Position;
        ulong length = 0;
        var shift = 0;
        while (true)
        {
            if (position >= buffer.Length || shift > 63)
            {
                throw new PbFormatException("a length prefix is truncated or malformed");
            }
            var b = buffer[position++];
            length |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
            shift += 7;
        }
        if (length > (ulong)(buffer.Length - position))
        {
            throw new PbFormatException("a length-delimited field runs past the end of the message");
        }
        return (position, (int)length);
    }
}
