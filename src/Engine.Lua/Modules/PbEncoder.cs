using Engine.Lua.Binding;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Engine.Lua.Modules;

/// <summary>
/// Writes a Lua table as a protobuf message, walking the type's plan: fields in number order, each looked up by its
/// interned name with raw gets, proto3 implicit defaults skipped, only repeated numeric and enum fields packed
/// (Google.Protobuf's IsPacked also says true for strings and messages), map entries sorted by key so the bytes are
/// deterministic. Everything goes into one reused buffer; nested payloads are length-prefixed in place.
/// One encoder serves one encode at a time (see <see cref="PbWriterPool"/>).
/// </summary>
internal sealed unsafe partial class PbEncoder
{
    public const int MaxDepth = 100;

    private const int StackChunk = 40;

    private readonly PbWriter _writer = new();
    private readonly List<MapKey[]> _keysByLevel = new();
    private byte[] _keyBytes = new byte[256];
    private int _keyBytesUsed;
    private IntPtr _l;
    private int _names;
    private int _stackReady;
    private PbState? _state;
    private bool _hooks;
    private bool _defaults;

    /// <summary>The bytes of the table at <paramref name="tableIdx"/>; valid until this encoder's next use.</summary>
    public ReadOnlySpan<byte> Encode(IntPtr l, int namesIdx, PbMessagePlan plan, int tableIdx, PbState state)
    {
        _state = state;
        _hooks = state.EncodeHooks && state.EncodeHookRefs.Count > 0;
        _defaults = state.EncodeDefaults;
        _l = l;
        _names = namesIdx;
        _writer.Reset();
        _keyBytesUsed = 0;
        _stackReady = 0;
        WriteMessage(plan, PbLua.AbsIndex(l, tableIdx), 0);
        return _writer.Written;
    }

    private void WriteMessage(PbMessagePlan plan, int idx, int level)
    {
        if (level >= MaxDepth)
        {
            throw new InvalidOperationException($"{plan.FullName} is nested more than {MaxDepth} levels deep");
        }
        var l = _l;
        var top = PbLua.GetTop(l);
        // Room for a few levels at a time: lua_checkstack is a real call, and a message level needs three slots.
        if (top + 8 > _stackReady)
        {
            if (PbLua.CheckStack(l, StackChunk) == 0)
            {
                throw new InvalidOperationException("out of Lua stack space");
            }
            _stackReady = top + StackChunk;
        }
        if (_hooks)
        {
            PbHooks.Run(l, _state!.EncodeHookRefs, plan, idx);
            if (PbLua.Type(l, idx) != PbLua.TypeTable)
            {
                throw new InvalidOperationException($"the encode hook of '{plan.FullName}' gave a {PbLua.TypeName(PbLua.Type(l, idx))}, not a table");
            }
        }
        var value = top + 1;
        foreach (var field in plan.Fields)
        {
            PbLua.RawGetI(l, _names, field.NameSlot);
            if (PbLua.RawGet(l, idx) == PbLua.TypeNil)
            {
                PbLua.SetTop(l, top);
                continue;
            }
            if (field.IsMap)
            {
                WriteMap(field, value, level);
            }
            else if (field.IsRepeated)
            {
                WriteRepeated(field, value, level);
            }
            else if (field.HasPresence || _defaults || !IsDefault(field, value))
            {
                _writer.WriteTag(field.Tag);
                WriteValue(field, value, level);
            }
            PbLua.SetTop(l, top);
        }
    }

    /// <summary>
    /// Elements are not tested for defaults: leaving out a zero would shift those after it.
    /// </summary>
    private void WriteRepeated(PbFieldPlan field, int idx, int level)
    {
        RequireTable(field, idx);
        var l = _l;
        var length = (long)PbLua.RawLen(l, idx);
        var element = idx + 1;
        if (field.IsPacked)
        {
            // An empty packed list writes nothing, not even a tag with length 0.
            if (length == 0)
            {
                return;
            }
            // field.Tag carries the wire type of one element, so a packed list needs its own. For
            // an int32 field 4 that is 34 instead of 32.
            _writer.WriteTag(WireFormat.MakeTag(field.Number, WireFormat.WireType.LengthDelimited));
            var start = _writer.BeginLength();
            for (var i = 1; i <= length; i++)
            {
                PbLua.RawGetI(l, idx, i);
                WriteValue(field, element, level + 1);
                PbLua.SetTop(l, idx);
            }
            _writer.EndLength(start);
            return;
        }
        for (var i = 1; i <= length; i++)
        {
            PbLua.RawGetI(l, idx, i);
            _writer.WriteTag(field.Tag);
            WriteValue(field, element, level);
            PbLua.SetTop(l, idx);
        }
    }

    private void WriteMap(PbFieldPlan field, int idx, int level)
    {
        RequireTable(field, idx);
        var l = _l;
        var keyField = field.Key!;
        var valueField = field.Value!;
        var keys = KeysAt(level, 0);
        var count = 0;
        // A nil key starts the traversal. Next then replaces the key on top with the following key
        // and its value.
        PbLua.PushNil(l);
        while (PbLua.Next(l, idx) != 0)
        {
            if (count == keys.Length)
            {
                // Asking for count + 1 keeps the keys already read.
                keys = KeysAt(level, count + 1);
            }
            keys[count++] = MapKey.Read(l, -2, ref _keyBytes, ref _keyBytesUsed);
            // Removes the value but leaves the key, which Next needs to continue.
            PbLua.Pop(l, 1);
        }
        // Only the first count entries belong to this map; the rest may be left from earlier ones.
        var sorted = keys.AsSpan(0, count);
        sorted.Sort();
        var tag = WireFormat.MakeTag(field.Number, WireFormat.WireType.LengthDelimited);
        var keyIdx = idx + 1;
        foreach (var key in sorted)
        {
            key.Push(l);
            PbLua.PushValue(l, keyIdx);
            // Swaps the copied key for its value, leaving the key at idx + 1 and the value at idx
            // + 2.
            PbLua.RawGet(l, idx);
            _writer.WriteTag(tag);
            var start = _writer.BeginLength();
            _writer.WriteTag(keyField.Tag);
            WriteValue(keyField, keyIdx, level + 1);
            _writer.WriteTag(valueField.Tag);
            // A message value ends up two levels below the map's owner, one for the entry and one
            // for itself.
            WriteValue(valueField, keyIdx + 1, level + 1);
            _writer.EndLength(start);
            PbLua.SetTop(l, idx);
        }
    }

    // The key scratch of one nesting level, at least `size` long (its first `size - 1` keys kept).
    private MapKey[] KeysAt(int level, int size)
    {
        // A loop, because levels can be skipped: a map within a map's message value is two levels
        // down.
        while (_keysByLevel.Count <= level)
        {
            _keysByLevel.Add(new MapKey[8]);
        }
        var keys = _keysByLevel[level];
        if (keys.Length < size)
        {
            Array.Resize(ref keys, Math.Max(size, keys.Length * 2));
            // Resize makes a new array, so it is stored for later maps, and the caller must switch
            // to the returned one.
            _keysByLevel[level] = keys;
        }
        return keys;
    }

    /// <summary>
    /// Writes the value without a tag, which the caller has written already, except for packed
    /// elements, which have none.
    /// </summary>
    private void WriteValue(PbFieldPlan field, int idx, int level)
    {
        var w = _writer;
        switch (field.Type)
        {
            case FieldType.Double: w.WriteFixed64(BitConverter.DoubleToUInt64Bits(Number(field, idx))); break;
            // Narrowing to float rounds, and a magnitude beyond its range becomes infinity.
            case FieldType.Float: w.WriteFixed32(BitConverter.SingleToUInt32Bits((float)Number(field, idx))); break;
            case FieldType.Int64: w.WriteVarint(unchecked((ulong)Integer(field, idx))); break;
            // A negative Lua integer stands for the upper half of the range: -1 is written as 2^64
            // - 1, the reverse of the decoder.
            case FieldType.UInt64: w.WriteVarint(unchecked((ulong)Integer(field, idx))); break;
            case FieldType.Int32: w.WriteInt32((int)Ranged(field, idx, int.MinValue, int.MaxValue)); break;
            case FieldType.Fixed64: w.WriteFixed64(unchecked((ulong)Integer(field, idx))); break;
            case FieldType.Fixed32: w.WriteFixed32((uint)Ranged(field, idx, 0, uint.MaxValue)); break;
            case FieldType.Bool: w.WriteBool(Boolean(field, idx)); break;
            case FieldType.String:
            case FieldType.Bytes: w.WriteBytes(Bytes(field, idx)); break;
            case FieldType.UInt32: w.WriteVarint((uint)Ranged(field, idx, 0, uint.MaxValue)); break;
            case FieldType.SFixed32: w.WriteFixed32(unchecked((uint)(int)Ranged(field, idx, int.MinValue, int.MaxValue))); break;
            case FieldType.SFixed64: w.WriteFixed64(unchecked((ulong)Integer(field, idx))); break;
            case FieldType.SInt32:
                var i32 = (int)Ranged(field, idx, int.MinValue, int.MaxValue);
                // Zigzag keeps small negatives short: -2 gives -4 ^ -1 = 3, and 2 gives 4. The
                // uint cast stops sign extension to 64 bits.
                w.WriteVarint(unchecked((uint)((i32 << 1) ^ (i32 >> 31))));
                break;
            case FieldType.SInt64:
                var i64 = Integer(field, idx);
                w.WriteVarint(unchecked((ulong)((i64 << 1) ^ (i64 >> 63))));
                break;
            case FieldType.Enum: w.WriteInt32(EnumNumber(field, idx)); break;
            case FieldType.Message:
                RequireTable(field, idx);
                // The payload's size is unknown until it is written, so EndLength completes the
                // prefix afterwards.
                var start = w.BeginLength();
                WriteMessage(field.Message!, idx, level + 1);
                w.EndLength(start);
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

    /// <summary>
    /// Gives the wire type of a single element, even for a packed field. Map fields count as
    /// messages and so are length-delimited.
    /// </summary>
    public static WireFormat.WireType WireTypeOf(FieldDescriptor field) => field.FieldType switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };
}
