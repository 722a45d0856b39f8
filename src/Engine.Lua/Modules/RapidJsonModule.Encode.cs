/*
 * Turns the Lua value at argument 1 into JSON text, shaped by an optional options table at
 * argument 2. EncodeImpl reads the options and starts Encoder.Write, which hands tables to
 * WriteTable; that picks array or object form and calls Write again for each element. The walk
 * works on the Lua stack itself, so each step must leave the stack at the height it found. A value
 * with no JSON form throws, and the script then gets a failure and no partial text.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Lua.Binding;
using Engine.Lua.Interop;
using KeraLua;

namespace Engine.Lua.Modules;

internal static partial class RapidJsonModule
{
    private static int EncodeImpl(IntPtr luaState)
    {
        var s = LuaState.FromIntPtr(luaState);
        string? error = null;
        try
        {
            var options = ReadOptions(s);
            var buffer = new ArrayBufferWriter<byte>(256);
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
            {
                Indented = options.Pretty,
                IndentSize = 4,
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            }))
            {
                var encoder = new Encoder(s, writer, options);
                encoder.Write(1, 0);
            }
            // Runs after the using block because disposing the writer flushes its last bytes into
            // the buffer. Clearing the stack is possible only now that the walk no longer needs
            // the value.
            s.SetTop(0);
            LuaNative.PushBytes(s.Handle, buffer.WrittenSpan);
        }
        catch (Exception e)
        {
            error = "rapidjson.encode: " + e.Message;
        }
        return error is null ? 1 : Thunks.Fail(s, error);
    }

    private static EncodeOptions ReadOptions(LuaState s)
    {
        if (s.Type(2) != LuaType.Table)
        {
            return new EncodeOptions(false, false, true);
        }
        return new EncodeOptions(Flag(s, "pretty", false), Flag(s, "sort_keys", false), Flag(s, "empty_table_as_array", true));
    }

    /// <summary>
    /// Reads one option raw from the table at index 2. Only a real boolean counts: pretty = 1 gives
    /// the fallback, false.
    /// </summary>
    private static bool Flag(LuaState s, string name, bool fallback)
    {
        s.PushString(name);
        var type = s.RawGet(2);
        var value = type == LuaType.Boolean ? s.ToBoolean(-1) : fallback;
        s.Pop(1);
        return value;
    }

    private readonly record struct EncodeOptions(bool Pretty, bool SortKeys, bool EmptyTableAsArray);

    /// <summary>Walks a Lua value on the stack with raw accesses only (no metamethod can run, or fail, mid-walk).</summary>
    private sealed class Encoder
    {
        private readonly LuaState _s;
        private readonly Utf8JsonWriter _writer;
        private readonly EncodeOptions _options;
        /// <summary>
        /// Tables open between the root and the current one, not all tables seen. A table reached
        /// twice side by side, as in {t, t}, is therefore written twice, and only one inside itself
        /// is refused.
        /// </summary>
        private readonly HashSet<IntPtr> _path = new();

        public Encoder(LuaState s, Utf8JsonWriter writer, EncodeOptions options)
        {
            _s = s;
            _writer = writer;
            _options = options;
        }

        /// <summary>
        /// Writes the value at idx and leaves the stack height unchanged. The index must be
        /// absolute, since nested calls push above it and a relative one would then point
        /// elsewhere; hence the callers pass GetTop().
        /// </summary>
        public void Write(int idx, int depth)
        {
            switch (_s.Type(idx))
            {
                case LuaType.None:
                case LuaType.Nil:
                    _writer.WriteNullValue();
                    break;
                case LuaType.Boolean:
                    _writer.WriteBooleanValue(_s.ToBoolean(idx));
                    break;
                case LuaType.Number:
                    WriteNumber(idx);
                    break;
                case LuaType.String:
                    _writer.WriteStringValue(Utf8(idx));
                    break;
                // Only the null pointer is the JSON null sentinel; other light userdata falls
                // through to the throw below.
                case LuaType.LightUserData when _s.ToUserData(idx) == IntPtr.Zero:
                    _writer.WriteNullValue();
                    break;
                case LuaType.Table:
                    WriteTable(idx, depth);
                    break;
                case var other:
                    throw new InvalidOperationException($"a {_s.TypeName(other)} value cannot be encoded as JSON");
            }
        }

        private ReadOnlySpan<byte> Utf8(int idx)
        {
            var bytes = LuaNative.StringSpan(_s.Handle, idx);
            if (System.Text.Unicode.Utf8.IsValid(bytes))
            {
                return bytes;
            }
            throw new InvalidOperationException("a string is not valid UTF-8 and cannot be encoded as JSON");
        }

        private void WriteNumber(int idx)
        {
            if (_s.IsInteger(idx))
            {
                _writer.WriteNumberValue(_s.ToInteger(idx));
                return;
            }
            var d = _s.ToNumber(idx);
            if (!double.IsFinite(d))
            {
                throw new InvalidOperationException("NaN and infinity cannot be encoded as JSON");
            }
            // A float stays a float: 1.0 is written "1.0" so that it decodes back as a float.
            var text = d.ToString("R", CultureInfo.InvariantCulture);
            // 3.0 formats as "3" and needs the suffix; 0.5 and 1E+20 already read as floats.
            if (text.IndexOfAny(['.', 'E', 'e']) < 0)
            {
                text += ".0";
            }
            _writer.WriteRawValue(text, skipInputValidation: true);
        }

        private void WriteTable(int idx, int depth)
        {
            // The root table has depth 0, so 128 nested tables pass and the 129th throws. Decoding
            // uses the same limit.
            if (depth >= MaxDepth)
            {
                throw new InvalidOperationException($"a table is nested more than {MaxDepth} levels deep");
            }
            var pointer = _s.ToPointer(idx);
            if (!_path.Add(pointer))
            {
                throw new InvalidOperationException("a table contains itself (cyclic tables cannot be encoded)");
            }
            if (!_s.CheckStack(6))
            {
                throw new InvalidOperationException("out of Lua stack space");
            }
            var kind = JsonType(_s, idx);
            var length = _s.RawLen(idx);
            // A marker wins over the contents: {1, 2} marked object becomes {"1":1,"2":2}, and a
            // table marked array writes just 1..length, leaving out other keys. Unmarked tables
            // are arrays only if IsSequence says so.
            if (kind == "array" || (kind is null && IsSequence(idx, length)))
            {
                _writer.WriteStartArray();
                for (var i = 1; i <= length; i++)
                {
                    // A hole within the length of a marked array reads as nil and is written as
                    // null, so later elements keep their positions.
                    _s.RawGetInteger(idx, i);
                    Write(_s.GetTop(), depth + 1);
                    _s.Pop(1);
                }
                _writer.WriteEndArray();
            }
            else
            {
                WriteObject(idx, depth);
            }
            // Leaves the path so that a sibling may hold the same table.
            _path.Remove(pointer);
        }

        // A sequence: keys exactly 1..n (the empty table counts when empty tables encode as arrays).
        private bool IsSequence(int idx, int length)
        {
            var count = 0;
            _s.PushNil();
            while (_s.Next(idx))
            {
                count++;
                // Keys are distinct, so if each lies in 1..length and their count equals length,
                // none is missing. {1, 2, x = 3} fails here on "x".
                var isIndex = _s.IsInteger(-2) && _s.ToInteger(-2) is var k && k >= 1 && k <= length;
                _s.Pop(1);
                if (!isIndex)
                {
                    // Stopping early leaves the key that Next would have consumed; at a normal end
                    // Next pops it itself.
                    _s.Pop(1);
                    return false;
                }
            }
            return count == length && (count > 0 || _options.EmptyTableAsArray);
        }

        private void WriteObject(int idx, int depth)
        {
            var keys = new List<(string Name, int Index)>();
            _writer.WriteStartObject();
            if (!_options.SortKeys)
            {
                _s.PushNil();
                while (_s.Next(idx))
                {
                    _writer.WritePropertyName(KeyName(-2));
                    Write(_s.GetTop(), depth + 1);
                    // Pops the value only; the key stays for Next to continue from.
                    _s.Pop(1);
                }
                _writer.WriteEndObject();
                return;
            }
            _s.PushNil();
            while (_s.Next(idx))
            {
                keys.Add((KeyName(-2), 0));
                _s.Pop(1);
            }
            // Ordinal order compares text even for number keys, so "10" comes before "2". Values
            // are fetched in a second pass, as Next gives no sorted order.
            keys.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (var (name, _) in keys)
            {
                _writer.WritePropertyName(name);
                PushKey(idx, name);
                Write(_s.GetTop(), depth + 1);
                _s.Pop(1);
            }
            _writer.WriteEndObject();
        }

        /// <summary>
        /// Pushes exactly one value, which the caller pops. The name is tried as a string, then an
        /// integer, then a float: "7" from an integer key misses as a string and hits as 7, while
        /// "1.5" fails the integer parse and is looked up as a double.
        /// </summary>
        private void PushKey(int idx, string name)
        {
            // Number keys were written as their text; find the value under the original key.
            _s.PushString(name);
            if (_s.RawGet(idx) != LuaType.Nil)
            {
                return;
            }
            _s.Pop(1);
            if (long.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer))
            {
                _s.RawGetInteger(idx, integer);
                return;
            }
            _s.PushNumber(double.Parse(name, CultureInfo.InvariantCulture));
            _s.RawGet(idx);
        }

        /// <summary>
        /// Checks the type before converting, because Lua's own string conversion changes a number
        /// key in place and would confuse a running Next. The "R" format lets PushKey parse a float
        /// key back to the same value.
        /// </summary>
        private string KeyName(int idx) => _s.Type(idx) switch
        {
            LuaType.String => _s.ToString(idx, false),
            LuaType.Number => _s.IsInteger(idx)
                ? _s.ToInteger(idx).ToString(CultureInfo.InvariantCulture)
                : _s.ToNumber(idx).ToString("R", CultureInfo.InvariantCulture),
            var other => throw new InvalidOperationException($"a table key of type {_s.TypeName(other)} cannot be encoded as JSON"),
        };
    }
}
