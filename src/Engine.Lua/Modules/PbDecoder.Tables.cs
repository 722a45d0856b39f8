/*
 * Tracks where decoded values go on the Lua side while one message is read. ReadMessage calls Open
 * before each list or map element, Mark after storing a singular field, and FillDefaults once the
 * input has ended and its table is on top of the stack. The seen mask and the OpenList belong to
 * one ReadMessage call, while the Context is passed by ref through the whole decode so that stack
 * growth is remembered.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Engine.Lua.Modules;

internal static unsafe partial class PbDecoder
{
    private struct Context
    {
        public Context(IntPtr l, int names, bool enumAsName, bool useDefaults)
        {
            L = l;
            Names = names;
            EnumAsName = enumAsName;
            UseDefaults = useDefaults;
            // Zero makes the first ReadMessage call ask Lua for room.
            StackReady = 0;
        }

        /// <summary>The stack index up to which room is already ensured.</summary>
        public int StackReady;

        public IntPtr L { get; }

        /// <summary>
        /// Used while the stack grows, so it must be an absolute index; a relative one would shift
        /// with each push.
        /// </summary>
        public int Names { get; }

        public bool EnumAsName { get; }

        public bool UseDefaults { get; }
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

    private static void FillDefaults(ref Context c, PbMessagePlan plan, int table, ulong seen)
    {
        var l = c.L;
        foreach (var field in plan.Declared)
        {
            if (IsSeen(ref c, field, table, seen))
            {
                continue;
            }
            if (field.IsRepeated)
            {
                PbLua.RawGetI(l, c.Names, field.NameSlot);
                PbLua.CreateTable(l, 0, 0);
                PbLua.RawSet(l, table);
            }
            else if (!field.HasPresence)
            {
                // Fields with presence stay nil, so a script can tell unset from zero.
                PbLua.RawGetI(l, c.Names, field.NameSlot);
                PushDefault(ref c, field);
                PbLua.RawSet(l, table);
            }
        }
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
