/*
 * Turns one Lua value into JSON text in a writer's buffer. Reset binds the encoder to a Lua state
 * and its options and has to come first; Write then dispatches on the value's type, recursing
 * through WriteTable and WriteObject, and Written exposes the bytes. Table indices passed down
 * must be absolute, because each level pushes keys and values above them and then restores the
 * stack height it found. Failures are thrown as exceptions from any depth, so the path set may be
 * left filled until the next Reset.
 */
using System.Globalization;
using System.Text;

namespace Engine.Lua.Modules;

/// <summary>
/// Walks a Lua value on the stack for rapidjson.encode with raw accesses only (no metamethod can run, or fail,
/// mid-walk): sequences and array-marked tables as arrays, other tables as objects, the shared markers told apart by
/// identity and a script's own metatable by its __jsontype. One encoder serves one encode at a time.
/// </summary>
internal sealed class RapidJsonEncoder
{
    private static readonly byte[] _jsonType = "__jsontype"u8.ToArray();

    private readonly RapidJsonWriter _writer = new();
    /// <summary>
    /// Pointers of the tables being written right now, from the root down to the current one. An
    /// entry leaves when its table ends, so a table referenced twice side by side is written twice
    /// and only a real cycle is refused.
    /// </summary>
    private readonly HashSet<IntPtr> _path = new();
    /// <summary>
    /// Scratch for sorted objects, shared by the nesting levels; each level takes its own names out
    /// again before it recurses.
    /// </summary>
    private readonly List<(string Name, int Slot)> _keys = new();
    private IntPtr _l;
    private RapidJsonModule.EncodeOptions _options;
    private int _objectMarker;
    private int _arrayMarker;

    private enum Kind
    {
        Unmarked,
        Object,
        Array,
    }

    public ReadOnlySpan<byte> Written => _writer.Written;

    /// <summary>Starts an encode; the shared marker metatables are at the two (pseudo-)indices.</summary>
    public void Reset(IntPtr l, RapidJsonModule.EncodeOptions options, int objectMarker, int arrayMarker)
    {
        _l = l;
        _options = options;
        _objectMarker = objectMarker;
        _arrayMarker = arrayMarker;
        // An encode that threw leaves its open tables here, and the next encode of the same table
        // would then report a cycle that does not exist.
        _path.Clear();
        _writer.Reset(options.Pretty);
    }

    public void Write(int idx, int depth)
    {
        switch (PbLua.Type(_l, idx))
        {
            case PbLua.TypeNone:
            case PbLua.TypeNil:
                _writer.Raw("null"u8);
                break;
            case PbLua.TypeBoolean:
                _writer.Raw(PbLua.ToBoolean(_l, idx) != 0 ? "true"u8 : "false"u8);
                break;
            case PbLua.TypeNumber:
                // Integers are written from their 64-bit form, since a double would round many of
                // those beyond 2^53.
                if (PbLua.IsInteger(_l, idx) != 0)
                {
                    _writer.Integer(PbLua.ToInteger(_l, idx));
                }
                else
                {
                    var d = PbLua.ToNumber(_l, idx);
                    _writer.Float(double.IsFinite(d) ? d : throw new InvalidOperationException("NaN and infinity cannot be encoded as JSON"));
                }
                break;
            case PbLua.TypeString:
                _writer.String(Utf8(idx));
                break;
            // Decode pushes the null pointer for a JSON null, so it is written back as null; other
            // light userdata reaches the throwing case.
            case PbLua.TypeLightUserData when PbLua.ToUserData(_l, idx) == IntPtr.Zero:
                _writer.Raw("null"u8);
                break;
            case PbLua.TypeTable:
                WriteTable(idx, depth);
                break;
            case var other:
                throw new InvalidOperationException($"a {PbLua.TypeName(other)} value cannot be encoded as JSON");
        }
    }

    private ReadOnlySpan<byte> Utf8(int idx)
    {
        var bytes = PbLua.StringSpan(_l, idx);
        return System.Text.Unicode.Utf8.IsValid(bytes)
            ? bytes
            : throw new InvalidOperationException("a string is not valid UTF-8 and cannot be encoded as JSON");
    }

    private void WriteTable(int idx, int depth)
    {
        var l = _l;
        // The depth is the number of enclosing tables: max_depth 1 admits a root table (depth 0)
        // and refuses a table inside it (depth 1).
        if (depth >= _options.MaxDepth)
        {
            throw new InvalidOperationException($"a table is nested more than {_options.MaxDepth} levels deep (max_depth)");
        }
        var pointer = PbLua.ToPointer(l, idx);
        if (!_path.Add(pointer))
        {
            throw new InvalidOperationException("a table contains itself (cyclic tables cannot be encoded)");
        }
        // Outer tables keep their keys and values on the stack while their children are written,
        // so room is requested again at each level.
        if (PbLua.CheckStack(l, 6) == 0)
        {
            throw new InvalidOperationException("out of Lua stack space");
        }
        var kind = KindOf(idx);
        var length = (long)PbLua.RawLen(l, idx);
        // The array marker skips the key check: elements 1 to length are written, a hole becomes
        // null and other keys are left out. An unmarked table must pass IsSequence, or it is
        // written as an object.
        if (kind == Kind.Array || (kind == Kind.Unmarked && IsSequence(idx, length)))
        {
            _writer.StartArray();
            var element = PbLua.GetTop(l) + 1;
            for (var i = 1; i <= length; i++)
            {
                PbLua.RawGetI(l, idx, i);
                Write(element, depth + 1);
                PbLua.SetTop(l, element - 1);
            }
            _writer.EndArray();
        }
        else
        {
            WriteObject(idx, depth);
        }
        _path.Remove(pointer);
    }

    private Kind KindOf(int idx)
    {
        var l = _l;
        // Without a metatable nothing is pushed, so this path has nothing to pop.
        if (PbLua.GetMetatable(l, idx) == 0)
        {
            return Kind.Unmarked;
        }
        var kind = PbLua.RawEqual(l, -1, _objectMarker) != 0 ? Kind.Object
            : PbLua.RawEqual(l, -1, _arrayMarker) != 0 ? Kind.Array
            : OwnKind();
        PbLua.Pop(l, 1);
        return kind;
    }

    // The __jsontype of a script's own metatable (on top of the stack).
    private Kind OwnKind()
    {
        PbLua.PushBytes(_l, _jsonType);
        var kind = Kind.Unmarked;
        // RawGet replaces the pushed name with its value, so one pop restores the stack. A
        // missing, non-string or unknown __jsontype leaves the table unmarked.
        if (PbLua.RawGet(_l, -2) == PbLua.TypeString)
        {
            var text = PbLua.StringSpan(_l, -1);
            kind = text.SequenceEqual("array"u8) ? Kind.Array : text.SequenceEqual("object"u8) ? Kind.Object : Kind.Unmarked;
        }
        PbLua.Pop(_l, 1);
        return kind;
    }

    // A sequence: keys exactly 1..n (the empty table counts when empty tables encode as arrays).
    private bool IsSequence(int idx, long length)
    {
        var l = _l;
        // Length 0 does not prove the table empty, as {x = 1} has it too, so one Next looks for
        // any key.
        if (length == 0)
        {
            PbLua.PushNil(l);
            if (PbLua.Next(l, idx) != 0)
            {
                PbLua.Pop(l, 2);
                return false;
            }
            return _options.EmptyTableAsArray;
        }
        // Keys are unique, so if each is an integer in 1..length, a count equal to length proves
        // none is missing. {10, 20, x = 1} fails at x; keys 1 and 3 with length 3 count only 2,
        // and the table becomes an object.
        var count = 0L;
        PbLua.PushNil(l);
        while (PbLua.Next(l, idx) != 0)
        {
            count++;
            var isIndex = PbLua.IsInteger(l, -2) != 0 && PbLua.ToInteger(l, -2) is var k && k >= 1 && k <= length;
            PbLua.Pop(l, 1);
            if (!isIndex)
            {
                // The value is already popped; the key goes too, as no further Next will consume
                // it.
                PbLua.Pop(l, 1);
                return false;
            }
        }
        return count == length;
    }

    private void WriteObject(int idx, int depth)
    {
        var l = _l;
        _writer.StartObject();
        var top = PbLua.GetTop(l);
        if (!_options.SortKeys)
        {
            PbLua.PushNil(l);
            while (PbLua.Next(l, idx) != 0)
            {
                PropertyName(top + 1);
                Write(top + 2, depth + 1);
                // Drops the value but keeps the key, from which Next finds the following entry.
                PbLua.SetTop(l, top + 1);
            }
            _writer.EndObject();
            return;
        }
        var first = _keys.Count;
        PbLua.PushNil(l);
        while (PbLua.Next(l, idx) != 0)
        {
            _keys.Add((KeyName(top + 1), 0));
            PbLua.SetTop(l, top + 1);
        }
        // Copied out and removed before any value is written, because a nested object collects its
        // names in the same list.
        var mine = _keys.GetRange(first, _keys.Count - first);
        _keys.RemoveRange(first, _keys.Count - first);
        // Ordinal order compares text, so the number keys 1, 2 and 10 come out as 1, 10, 2.
        mine.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var (name, _) in mine)
        {
            _writer.PropertyName(Encoding.UTF8.GetBytes(name));
            PushValueOf(idx, name);
            Write(top + 1, depth + 1);
            PbLua.SetTop(l, top);
        }
        _writer.EndObject();
    }

    // Number keys were written as their text; the value is found under the original key.
    private void PushValueOf(int idx, string name)
    {
        // Tries the name as a string key, then an integer, then a float, and leaves exactly one
        // value on the stack. The key 2.5 has the name "2.5": no string key matches, it does not
        // parse as a long, and the double parsed from it equals the key because KeyName used the
        // round-trip format.
        var l = _l;
        PbLua.PushBytes(l, Encoding.UTF8.GetBytes(name));
        if (PbLua.RawGet(l, idx) != PbLua.TypeNil)
        {
            return;
        }
        PbLua.Pop(l, 1);
        if (long.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer))
        {
            PbLua.RawGetI(l, idx, integer);
            return;
        }
        PbLua.PushNumber(l, double.Parse(name, CultureInfo.InvariantCulture));
        PbLua.RawGet(l, idx);
    }

    private void PropertyName(int idx)
    {
        if (PbLua.Type(_l, idx) == PbLua.TypeString)
        {
            _writer.PropertyName(Utf8(idx));
            return;
        }
        _writer.PropertyName(Encoding.UTF8.GetBytes(KeyName(idx)));
    }

    /// <summary>
    /// Reads a number key as a number and formats it in .NET; having Lua convert it to a string in
    /// place would change the key that Next continues from. Keys other than strings and numbers are
    /// refused.
    /// </summary>
    private string KeyName(int idx) => PbLua.Type(_l, idx) switch
    {
        PbLua.TypeString => Encoding.UTF8.GetString(Utf8(idx)),
        PbLua.TypeNumber => PbLua.IsInteger(_l, idx) != 0
            ? PbLua.ToInteger(_l, idx).ToString(CultureInfo.InvariantCulture)
            : PbLua.ToNumber(_l, idx).ToString("R", CultureInfo.InvariantCulture),
        var other => throw new InvalidOperationException($"a table key of type {PbLua.TypeName(other)} cannot be encoded as JSON"),
    };
}
