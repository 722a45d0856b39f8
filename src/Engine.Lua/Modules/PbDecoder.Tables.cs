using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Engine.Lua.Modules;

internal static unsafe partial class PbDecoder
{
    private struct Context
    {
        public Context(IntPtr l, int names, PbState state)
        {
            L = l;
            Names = names;
            State = state;
            EnumAsName = state.EnumAsName;
            Mode = state.Defaults;
            Int64 = state.Int64;
            Hooks = state.Hooks && state.DecodeHookRefs.Count > 0;
            Metatable = state.Defaults == PbDefaults.Metatable;
            Arrays = state.DecodeDefaultArray;
            Messages = state.DecodeDefaultMessage;
            StackReady = 0;
            Target = 0;
            Making = null;
        }

        /// <summary>The stack index up to which room is already ensured.</summary>
        public int StackReady;

        /// <summary>The table the top-level message is read into (0: a new one).</summary>
        public int Target;

        public PbDefaults Mode;

        public bool Hooks;

        public bool Metatable;

        public bool Arrays;

        public bool Messages;

        /// <summary>Making a type's defaults table: scalars only, no list tables to share.</summary>
        public bool DefaultsTable;

        /// <summary>The message types whose default messages are being made (so a recursive type ends).</summary>
        public HashSet<PbMessagePlan>? Making;

        public IntPtr L { get; }

        /// <summary>
        /// Used while the stack grows, so it must be an absolute index; a relative one would shift
        /// with each push.
        /// </summary>
        public int Names { get; }

        public PbState State { get; }

        public bool EnumAsName { get; }

        public PbInt64 Int64 { get; }
    }

    // The table of the repeated or map field being filled, kept on the stack just above its message's table.
    private struct OpenList
    {
        public OpenList(int table)
        {
            Table = table;
            Field = null;
            Count = 0;
        }

        public int Table { get; }

        public PbFieldPlan? Field;

        /// <summary>
        /// The last list index filled. ReadRepeated stores the next element at Count + 1.
        /// </summary>
        public long Count;
    }

    // Brings the table of a repeated or map field to open.Table + 1: made on its first element, found again when
    // its elements are interleaved with other fields'.
    private static void Open(ref Context c, PbFieldPlan field, ref OpenList open, ref ulong seen, in PbReader reader, uint tag)
    {
        // Singular fields in between leave the stack balanced, so this field's table is still at
        // table + 1.
        if (ReferenceEquals(open.Field, field))
        {
            return;
        }
        var l = c.L;
        var table = open.Table;
        // Dropping the previous list loses nothing, because it was stored in the message's table
        // when it was made.
        PbLua.SetTop(l, table);
        if (IsSeen(ref c, field, table, seen))
        {
            PbLua.RawGetI(l, c.Names, field.NameSlot);
            PbLua.RawGet(l, table);
            // The counter held another field's count. If two elements were stored before the
            // interruption, this gives 2 and the next goes to index 3.
            open.Count = (long)PbLua.RawLen(l, table + 1);
        }
        else
        {
            // Sized for all its elements: growing a Lua table reallocates and rehashes it each time it doubles.
            var packed = (tag & 7) == (uint)WireFormat.WireType.LengthDelimited && field.IsPackable;
            var size = reader.CountElements(tag, packed, field.Wire == WireFormat.WireType.Fixed32, field.Wire == WireFormat.WireType.Fixed64);
            // A list is sized in the array part, a map in the hash part.
            PbLua.CreateTable(l, field.IsMap ? 0 : size, field.IsMap ? size : 0);
            PbLua.RawGetI(l, c.Names, field.NameSlot);
            PbLua.PushValue(l, table + 1);
            // Stores a second reference, which leaves the table itself at table + 1 to be filled.
            PbLua.RawSet(l, table);
            Mark(ref seen, field);
            open.Count = 0;
        }
        open.Field = field;
    }

    private static void Mark(ref ulong seen, PbFieldPlan field)
    {
        // C# masks the shift count of a ulong to six bits, so bit 64 would wrongly mark bit 0.
        if (field.Bit < 64)
        {
            seen |= 1UL << field.Bit;
        }
    }

    // Fields past the 64th are asked of the table itself.
    private static bool IsSeen(ref Context c, PbFieldPlan field, int table, ulong seen)
    {
        if (field.Bit < 64)
        {
            return (seen & (1UL << field.Bit)) != 0;
        }
        PbLua.RawGetI(c.L, c.Names, field.NameSlot);
        // RawGet replaces the name with the value, so one Pop restores the stack. A stored false
        // still counts as present.
        var present = PbLua.RawGet(c.L, table) != PbLua.TypeNil;
        PbLua.Pop(c.L, 1);
        return present;
    }

    // Absent fields as the options say: zero or declared values for scalars, empty tables for lists, messages read
    // from no bytes. A table given to decode keeps what it has for fields the bytes do not carry.
    private static void FillAbsent(ref Context c, PbMessagePlan plan, int table, ulong seen, bool into, int depth)
    {
        var l = c.L;
        var arrays = !c.DefaultsTable && (c.Arrays || (plan.IsProto3 && c.Mode is PbDefaults.Auto or PbDefaults.Use));
        var scalars = c.Mode == PbDefaults.Use || (c.Mode == PbDefaults.Auto && plan.IsProto3);
        if (!arrays && !scalars && !c.Messages)
        {
            return;
        }
        foreach (var field in plan.Declared)
        {
            if (IsSeen(ref c, field, table, seen) || (into && Holds(ref c, field, table)))
            {
                continue;
            }
            if (field.IsRepeated)
            {
                if (arrays)
                {
                    PbLua.RawGetI(l, c.Names, field.NameSlot);
                    PbLua.CreateTable(l, 0, 0);
                    PbLua.RawSet(l, table);
                }
            }
            else if (field.Type == FieldType.Message)
            {
                if (c.Messages && field.OneofSlot == 0 && (c.Making ??= new HashSet<PbMessagePlan>()).Add(field.Message!))
                {
                    PbLua.RawGetI(l, c.Names, field.NameSlot);
                    var empty = new PbReader(null, 0);
                    ReadMessage(ref c, field.Message!, ref empty, depth + 1);
                    PbLua.RawSet(l, table);
                    c.Making!.Remove(field.Message!);
                }
            }
            else if (scalars && field.OneofSlot == 0 && (!field.HasPresence || c.Mode == PbDefaults.Use))
            {
                PbLua.RawGetI(l, c.Names, field.NameSlot);
                if (c.Mode == PbDefaults.Use && field.Declared is not null)
                {
                    PushDeclared(ref c, field);
                }
                else
                {
                    PushDefault(ref c, field);
                }
                PbLua.RawSet(l, table);
            }
        }
    }

    private static bool Holds(ref Context c, PbFieldPlan field, int table)
    {
        PbLua.RawGetI(c.L, c.Names, field.NameSlot);
        var present = PbLua.RawGet(c.L, table) != PbLua.TypeNil;
        PbLua.Pop(c.L, 1);
        return present;
    }

    private static void PushDeclared(ref Context c, PbFieldPlan field)
    {
        var l = c.L;
        switch (field.Declared)
        {
            case long n: PushInt64(ref c, field, n); break;
            case double d: PbLua.PushNumber(l, field.Type == FieldType.Float ? (float)d : d); break;
            case bool b: PbLua.PushBoolean(l, b ? 1 : 0); break;
            case string text when field.Type == FieldType.Enum:
                var value = field.Enum!.Descriptor.FindValueByName(text);
                if (c.EnumAsName || value is null)
                {
                    PbLua.PushBytes(l, System.Text.Encoding.UTF8.GetBytes(text));
                }
                else
                {
                    PbLua.PushInteger(l, value.Number);
                }
                break;
            case string text: PbLua.PushBytes(l, field.Type == FieldType.Bytes ? PbModule.UnescapeBytes(text) : System.Text.Encoding.UTF8.GetBytes(text)); break;
            default: PushDefault(ref c, field); break;
        }
    }

    // A 64-bit integer: past 2^52 as "#" text when int64_as_string or int64_as_hexstring says so.
    private static void PushInt64(ref Context c, PbFieldPlan field, long n)
    {
        if (c.Int64 == PbInt64.Number || !field.Is64 ||
            (field.IsUnsigned ? (ulong)n >> 52 == 0 : n >= -(1L << 52) && n <= 1L << 52))
        {
            PbLua.PushInteger(c.L, n);
            return;
        }
        PbLua.PushBytes(c.L, System.Text.Encoding.ASCII.GetBytes(PbModule.Int64Text(n, field.IsUnsigned, c.Int64 == PbInt64.HexString)));
    }

    /// <summary>
    /// Pushes exactly one value in each case, which callers rely on when they store or copy it.
    /// </summary>
    private static void PushDefault(ref Context c, PbFieldPlan field)
    {
        var l = c.L;
        switch (field.Type)
        {
            case FieldType.Double:
            case FieldType.Float:
                PbLua.PushNumber(l, 0);
                break;
            case FieldType.Bool:
                PbLua.PushBoolean(l, 0);
                break;
            case FieldType.String:
            case FieldType.Bytes:
                fixed (byte* p = &_empty)
                {
                    PbLua.PushLString(l, p, 0);
                }
                break;
            case FieldType.Enum:
                if (c.EnumAsName && field.Enum!.DefaultSlot != 0)
                {
                    PbLua.RawGetI(l, c.Names, field.Enum!.DefaultSlot);
                }
                else
                {
                    PbLua.PushInteger(l, field.Enum!.DefaultNumber);
                }
                break;
            case FieldType.Message:
            case FieldType.Group:
                PbLua.PushNil(l);
                break;
            default:
                PbLua.PushInteger(l, 0);
                break;
        }
    }
}
