using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Engine.Lua.Modules;

/// <summary>
/// Reads protobuf bytes into a Lua table, walking the type's plan: int64 as exact Lua integers, enums as names,
/// strings and bytes as Lua strings, packed and unpacked repeated fields alike, maps keyed by their natural types,
/// unknown fields skipped, and (by default) the proto3 defaults of absent fields filled in. Tables are made with
/// room for every field; names come from the interned-name table; bytes are read in place.
/// </summary>
internal static unsafe partial class PbDecoder
{
    private const int StackChunk = 40;

    private static byte _empty;

    /// <summary>
    /// Pushes the message read from <paramref name="reader"/>; the names table is at <paramref name="namesIdx"/>. With
    /// <paramref name="targetIdx"/> (not 0) the fields go into that table, which is pushed.
    /// </summary>
    public static void Decode(IntPtr l, int namesIdx, PbState state, PbMessagePlan plan, ref PbReader reader, int targetIdx = 0)
    {
        var context = new Context(l, namesIdx, state) { Target = targetIdx };
        ReadMessage(ref context, plan, ref reader, 0);
    }

    /// <summary>Pushes the table of every default a decode can fill in for <paramref name="plan"/>'s absent fields.</summary>
    public static void PushDefaults(IntPtr l, int namesIdx, PbState state, PbMessagePlan plan)
    {
        var context = new Context(l, namesIdx, state) { Mode = PbDefaults.Use, Hooks = false, Metatable = false, Arrays = false, Messages = false, DefaultsTable = true };
        var empty = new PbReader(null, 0);
        ReadMessage(ref context, plan, ref empty, 0);
    }

    private static void ReadMessage(ref Context c, PbMessagePlan plan, ref PbReader reader, int depth)
    {
        if (depth >= PbEncoder.MaxDepth)
        {
            throw new PbFormatException($"{plan.FullName} is nested more than {PbEncoder.MaxDepth} levels deep");
        }
        var l = c.L;
        var table = PbLua.GetTop(l) + 1;
        // Room for a few levels at a time: lua_checkstack is a real call, and a message level needs five slots.
        if (table + 8 > c.StackReady)
        {
            if (PbLua.CheckStack(l, StackChunk) == 0)
            {
                throw new PbFormatException("out of Lua stack space");
            }
            c.StackReady = table - 1 + StackChunk;
        }
        var into = c.Target != 0 && depth == 0;
        if (into)
        {
            PbLua.PushValue(l, c.Target);
        }
        else
        {
            PbLua.CreateTable(l, 0, plan.Fields.Length);
        }
        // The repeated or map field whose table is kept at table + 1 while its elements arrive.
        var open = new OpenList(table);
        ulong seen = 0;
        uint tag;
        while ((tag = reader.ReadTag()) != 0)
        {
            var field = plan.FindByNumber((int)(tag >> 3));
            var wire = (WireFormat.WireType)(tag & 7);
            if (field is null || field.Type == FieldType.Group)
            {
                reader.Skip(tag);
            }
            else if (field.IsMap)
            {
                if (wire != WireFormat.WireType.LengthDelimited)
                {
                    reader.Skip(tag);
                    continue;
                }
                Open(ref c, field, ref open, ref seen, in reader, tag);
                ReadMapEntry(ref c, field, ref reader, table + 1, depth);
            }
            else if (field.IsRepeated)
            {
                Open(ref c, field, ref open, ref seen, in reader, tag);
                ReadRepeated(ref c, field, tag, ref reader, table + 1, ref open.Count, depth);
            }
            else if (wire == field.Wire)
            {
                PbLua.RawGetI(l, c.Names, field.NameSlot);
                ReadValue(ref c, field, ref reader, depth);
                PbLua.RawSet(l, table);
                Mark(ref seen, field);
                if (field.OneofSlot != 0)
                {
                    // The oneof's name says which of its fields is present.
                    PbLua.RawGetI(l, c.Names, field.OneofSlot);
                    PbLua.RawGetI(l, c.Names, field.NameSlot);
                    PbLua.RawSet(l, table);
                }
            }
            else
            {
                reader.Skip(tag);
            }
        }
        PbLua.SetTop(l, table);
        FillAbsent(ref c, plan, table, seen, into, depth);
        if (c.Metatable)
        {
            PbHooks.SetDefaultsMetatable(c.L, c.Names, c.State, plan, table);
        }
        if (c.Hooks)
        {
            PbHooks.Run(c.L, c.State.DecodeHookRefs, plan, table);
        }
    }

    /// <summary>
    /// Accepts packed and single elements whatever the schema declares. Because count is passed by
    /// ref, the forms can mix: a packed 5, 6 followed by a single 7 fills indexes 1, 2 and 3.
    /// </summary>
    private static void ReadRepeated(ref Context c, PbFieldPlan field, uint tag, ref PbReader reader, int list, ref long count, int depth)
    {
        var l = c.L;
        var wire = (WireFormat.WireType)(tag & 7);
        // Strings and messages are length-delimited too, but they are not packable and so are read
        // as single elements below.
        if (wire == WireFormat.WireType.LengthDelimited && field.IsPackable)
        {
            var (start, length) = reader.ReadDelimited();
            var limit = reader.Limit;
            // ReadDelimited has already moved past the payload, so step back to read its elements.
            reader.Seek(start);
            reader.Limit = start + length;
            while (!reader.IsAtLimit)
            {
                ReadValue(ref c, field, ref reader, depth);
                PbLua.RawSetI(l, list, ++count);
            }
            // Without this the enclosing message would end at the packed payload's end.
            reader.Limit = limit;
        }
        else if (wire == field.Wire)
        {
            ReadValue(ref c, field, ref reader, depth);
            PbLua.RawSetI(l, list, ++count);
        }
        else
        {
            reader.Skip(tag);
        }
    }

    private static void ReadMapEntry(ref Context c, PbFieldPlan field, ref PbReader reader, int map, int depth)
    {
        var l = c.L;
        var keyField = field.Key!;
        var valueField = field.Value!;
        // Two nil placeholders hold the key and value, so the entry's fields may arrive in either
        // order and a missing one can be noticed.
        PbLua.PushNil(l);
        PbLua.PushNil(l);
        var key = map + 1;
        var value = map + 2;
        var (start, length) = reader.ReadDelimited();
        var limit = reader.Limit;
        reader.Seek(start);
        reader.Limit = start + length;
        uint tag;
        while ((tag = reader.ReadTag()) != 0)
        {
            var number = tag >> 3;
            var target = number == 1 ? keyField : number == 2 ? valueField : null;
            if (target is null || (tag & 7) != (uint)target.Wire)
            {
                reader.Skip(tag);
                continue;
            }
            ReadValue(ref c, target, ref reader, depth);
            // Overwrites the placeholder in place, so a key or value given twice keeps the last
            // one.
            PbLua.Copy(l, -1, number == 1 ? key : value);
            PbLua.Pop(l, 1);
        }
        reader.Limit = limit;
        // Lua refuses a nil key, so an entry without one gets the key type's default.
        if (PbLua.Type(l, key) == PbLua.TypeNil)
        {
            PushDefault(ref c, keyField);
            PbLua.Copy(l, -1, key);
            PbLua.Pop(l, 1);
        }
        if (PbLua.Type(l, value) == PbLua.TypeNil)
        {
            if (valueField.Type == FieldType.Message)
            {
                // Reading no bytes yields a table holding just the defaults, if those are enabled.
                // A nil value would make RawSet drop the key.
                var empty = new PbReader(null, 0);
                ReadMessage(ref c, valueField.Message!, ref empty, depth + 1);
            }
            else
            {
                PushDefault(ref c, valueField);
            }
            PbLua.Copy(l, -1, value);
            PbLua.Pop(l, 1);
        }
        // Pops key and value, leaving the map on top for the next entry. A later entry with the
        // same key replaces this one.
        PbLua.RawSet(l, map);
    }

    private static void ReadValue(ref Context c, PbFieldPlan field, ref PbReader reader, int depth)
    {
        var l = c.L;
        switch (field.Type)
        {
            case FieldType.Double: PbLua.PushNumber(l, BitConverter.UInt64BitsToDouble(reader.ReadFixed64())); break;
            case FieldType.Float: PbLua.PushNumber(l, BitConverter.UInt32BitsToSingle(reader.ReadFixed32())); break;
            case FieldType.Int64:
            case FieldType.UInt64: PushInt64(ref c, field, unchecked((long)reader.ReadVarint())); break;
            case FieldType.Int32: PbLua.PushInteger(l, unchecked((int)(uint)reader.ReadVarint())); break;
            case FieldType.Fixed64:
            case FieldType.SFixed64: PushInt64(ref c, field, unchecked((long)reader.ReadFixed64())); break;
            case FieldType.Fixed32: PbLua.PushInteger(l, reader.ReadFixed32()); break;
            case FieldType.Bool: PbLua.PushBoolean(l, reader.ReadVarint() != 0 ? 1 : 0); break;
            case FieldType.UInt32: PbLua.PushInteger(l, unchecked((uint)reader.ReadVarint())); break;
            case FieldType.SFixed32: PbLua.PushInteger(l, unchecked((int)reader.ReadFixed32())); break;
            case FieldType.SInt32:
                var u32 = unchecked((uint)reader.ReadVarint());
                PbLua.PushInteger(l, unchecked((int)(u32 >> 1) ^ -(int)(u32 & 1)));
                break;
            case FieldType.SInt64:
                var u64 = reader.ReadVarint();
                PushInt64(ref c, field, unchecked((long)(u64 >> 1) ^ -(long)(u64 & 1)));
                break;
            case FieldType.Enum:
                var number = unchecked((int)(uint)reader.ReadVarint());
                var slot = c.EnumAsName ? field.Enum!.SlotOf(number) : 0;
                if (slot != 0)
                {
                    PbLua.RawGetI(l, c.Names, slot);
                }
                else
                {
                    PbLua.PushInteger(l, number);
                }
                break;
            case FieldType.String:
            case FieldType.Bytes:
                var (start, length) = reader.ReadDelimited();
                var bytes = reader.Slice(start, length);
                fixed (byte* p = bytes)
                {
                    PbLua.PushLString(l, p, (nuint)length);
                }
                break;
            case FieldType.Message:
                var (from, size) = reader.ReadDelimited();
                var limit = reader.Limit;
                reader.Seek(from);
                reader.Limit = from + size;
                ReadMessage(ref c, field.Message!, ref reader, depth + 1);
                reader.Limit = limit;
                break;
            default:
                throw new PbFormatException($"field '{field.FullName}' has an unsupported type");
        }
    }
}
