/*
 * Lets scripts inspect the loaded protobuf types: messages, enums, their fields and their values.
 * Each entry method runs under Thunks.Run, looks descriptors up in the current PbState and turns
 * them into rows of plain values. Single answers go out through PushRow, whose return value is the
 * Lua result count, and listings go through PushIterator, which copies all rows into a Lua table
 * first. An unknown name gives no results or an empty iteration, not an error.
 */
using System.Globalization;
using Engine.Lua.Binding;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Engine.Lua.Modules;

internal static partial class PbModule
{
    // type(name) → ".pkg.Name", "Name", "message" | "enum" | "map"; nothing when unknown.
    private static int TypeImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var state = State(s);
        var name = s.Type(1) == LuaType.String ? s.ToString(1, false) : string.Empty;
        if (state.FindMessage(name) is { } message)
        {
            // A map field's entry is itself a message type in protobuf, so only IsMapEntry tells
            // the two kinds apart.
            return PushRow(s, "." + message.FullName, message.Name, message.IsMapEntry ? "map" : "message");
        }
        if (state.FindEnum(name) is { } e)
        {
            return PushRow(s, "." + e.FullName, e.Name, "enum");
        }
        return 0;
    });

    // types() → iterator of name, basename, kind over every loaded type, sorted by name.
    private static int TypesImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        // Ordinal comparison keeps the order the same under any system culture. The sort is lazy
        // and runs when PushIterator walks the rows.
        var rows = State(s).LoadedTypes().Select(t => new object?[] { "." + t.FullName, t.Name, t.Kind })
            .OrderBy(r => (string)r[0]!, StringComparer.Ordinal);
        return PushIterator(s, rows);
    });

    // fields(type) → iterator of name, number, type, default, label, packed, oneof over a message's fields
    // (extensions included), or of name, number over an enum's values; an unknown type iterates nothing.
    private static int FieldsImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var state = State(s);
        var name = TypeNameArg(s, "fields");
        if (state.FindMessage(name) is { } message)
        {
            return PushIterator(s, AllFields(state, message).Select(FieldRow));
        }
        var e = state.FindEnum(name);
        // The number is widened to long because PushPlain has no case for int and would push it as
        // a string.
        return PushIterator(s, e is null ? Array.Empty<object?[]>() : e.Values.Select(v => new object?[] { v.Name, (long)v.Number }));
    });

    // field(type, name) → name, number, type, default, label, packed, oneof; nothing when the type or field is unknown.
    private static int FieldImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var state = State(s);
        var message = state.FindMessage(TypeNameArg(s, "field"));
        var name = s.Type(2) == LuaType.String ? s.ToString(2, false) : null;
        // The match is exact and by short name, extensions included; if two share a name, the one
        // with the lower field number wins.
        var field = message is null || name is null ? null : AllFields(state, message).FirstOrDefault(f => f.Name == name);
        return field is null ? 0 : PushRow(s, FieldRow(field));
    });

    /// <summary>
    /// Sorted again after joining because extension numbers can fall between ordinary ones: fields
    /// 1 and 200 with extension 100 come out as 1, 100, 200.
    /// </summary>
    private static IEnumerable<FieldDescriptor> AllFields(PbState state, MessageDescriptor message) =>
        message.Fields.InFieldNumberOrder().Concat(state.ExtensionsOf(message)).OrderBy(f => f.FieldNumber);

    /// <summary>
    /// A type name that is missing or not a string is an error here, while a string that names no
    /// type is left for the caller to answer with nothing.
    /// </summary>
    private static string TypeNameArg(LuaState s, string function) =>
        s.Type(1) == LuaType.String
            ? s.ToString(1, false)
            : throw new ArgumentException($"bad argument #1 to '{function}' (type name expected, got {s.TypeName(s.Type(1))})");

    // enum(type, name) → number; enum(type, number) → name; nothing when unknown.
    private static int EnumImpl(IntPtr luaState) => Thunks.Run(luaState, static s =>
    {
        var e = s.Type(1) == LuaType.String ? State(s).FindEnum(s.ToString(1, false)) : null;
        if (e is null)
        {
            return 0;
        }
        // Only a real Lua string counts as a name, so "3" is looked up as a name and not as number
        // 3.
        if (s.Type(2) == LuaType.String)
        {
            var value = e.FindValueByName(s.ToString(2, false));
            return value is null ? 0 : PushRow(s, (long)value.Number);
        }
        // The range is checked before the cast, since 4294967297 would otherwise wrap to 1 and
        // match the wrong value. Lua floats such as 1.0 fail IsInteger and find nothing.
        if (s.IsInteger(2) && s.ToInteger(2) is var n && n >= int.MinValue && n <= int.MaxValue &&
            e.FindValueByNumber((int)n) is { } named)
        {
            return PushRow(s, named.Name);
        }
        return 0;
    });

    /// <summary>
    /// Builds the seven columns that fields and field return. A map field shows as "repeated" with
    /// its entry type's name, and scalar types use the lowercased enum name, so SInt64 becomes
    /// "sint64".
    /// </summary>
    private static object?[] FieldRow(FieldDescriptor f)
    {
        var typeName = f.FieldType switch
        {
            FieldType.Message or FieldType.Group => "." + f.MessageType.FullName,
            FieldType.Enum => "." + f.EnumType.FullName,
            var scalar => scalar.ToString().ToLowerInvariant(),
        };
        var label = f.IsRepeated ? "repeated" : f.IsRequired ? "required" : "optional";
        // Applies the same test as PbFieldPlan.IsPacked, so scripts see what the codec uses;
        // change both together.
        var packed = f.IsRepeated && PbEncoder.IsPackable(f) && f.IsPacked;
        return new object?[] { f.Name, (long)f.FieldNumber, typeName, DefaultOf(f), label, packed, f.RealContainingOneof?.Name };
    }

    // The declared proto2 default, as a Lua value; nil when none was declared.
    public static object? DefaultOf(FieldDescriptor f)
    {
        var text = f.ToProto().DefaultValue;
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        // Text that does not parse is returned as it stands: a uint64 default of
        // 18446744073709551615 exceeds long and stays a string. Bytes defaults keep their C
        // escapes, which UnescapeBytes can decode.
        return f.FieldType switch
        {
            FieldType.Double or FieldType.Float => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : text,
            FieldType.Bool => text == "true",
            FieldType.String or FieldType.Bytes or FieldType.Enum => text,
            _ => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : text,
        };
    }

    private static int PushRow(LuaState s, params object?[] values)
    {
        s.CheckStack(values.Length + 1);
        foreach (var value in values)
        {
            PushPlain(s, value);
        }
        return values.Length;
    }

    /// <summary>
    /// Integers must arrive boxed as long and fractions as double; any other type falls through to
    /// its ToString text.
    /// </summary>
    private static void PushPlain(LuaState s, object? value)
    {
        switch (value)
        {
            case null: s.PushNil(); break;
            case string text: s.PushString(text); break;
            case long l: s.PushInteger(l); break;
            case double d: s.PushNumber(d); break;
            case bool b: s.PushBoolean(b); break;
            default: s.PushString(value.ToString()); break;
        }
    }

    private static int PushIterator(LuaState s, IEnumerable<object?[]> rows)
    {
        s.NewTable();
        var list = s.GetTop();
        var index = 0;
        foreach (var row in rows)
        {
            s.CreateTable(row.Length, 1);
            for (var i = 0; i < row.Length; i++)
            {
                PushPlain(s, row[i]);
                s.RawSetInteger(-2, i + 1);
            }
            // Rows can hold nils, such as an absent default in column 4, which make Lua's length
            // operator unreliable, so the true width is stored as "n".
            s.PushInteger(row.Length);
            s.SetField(-2, "n");
            s.RawSetInteger(list, ++index);
        }
        // The list and a counter starting at 0 are the top two stack values, in that order, when
        // PushWrapped is called with 2.
        s.PushInteger(0);
        LuaWrappers.PushWrapped(s, _iterate, 2);
        return 1;
    }
}
