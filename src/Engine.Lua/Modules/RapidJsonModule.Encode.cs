using System.Globalization;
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
            var context = Context(s);
            // An encode run from a finalizer inside this one gets an encoder of its own.
            var encoder = context.Encoders.Count > 0 ? context.Encoders.Pop() : new Encoder();
            try
            {
                encoder.Reset(s, options);
                encoder.Write(1, 0);
                s.SetTop(0);
                LuaNative.PushBytes(s.Handle, encoder.Written);
            }
            finally
            {
                context.Encoders.Push(encoder);
            }
        }
        catch (Exception e)
        {
            error = "rapidjson.encode: " + e.Message;
        }
        return error is null ? 1 : Thunks.Fail(s, error);
    }

    /// <summary>
    /// A float as the standard module writes it: an integral value within 2^53 as an integer ("1990"), anything
    /// else from its shortest round-trip digits in plain decimal form up to 21 digits ("100000000000000000000.0",
    /// "0.001234"), past that with an exponent ("1e30", "1.5e-7").
    /// </summary>
    public static string FloatText(double d)
    {
        if (Math.Abs(d) <= 9007199254740992.0 && Math.Floor(d) == d)
        {
            return ((long)d).ToString(CultureInfo.InvariantCulture);
        }
        var negative = d < 0;
        var text = Math.Abs(d).ToString("R", CultureInfo.InvariantCulture);
        var e = text.IndexOfAny(['E', 'e']);
        var exponent = e < 0 ? 0 : int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = e < 0 ? text : text[..e];
        var point = mantissa.IndexOf('.');
        var digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        // value = digits * 10^k
        var k = exponent - (point < 0 ? 0 : mantissa.Length - point - 1);
        var lead = digits.Length - digits.TrimStart('0').Length;
        digits = digits[lead..];
        var trimmed = digits.TrimEnd('0');
        k += digits.Length - trimmed.Length;
        digits = trimmed.Length == 0 ? "0" : trimmed;
        var length = digits.Length;
        var kk = length + k;
        string body;
        if (k >= 0 && kk <= 21)
        {
            body = digits + new string('0', k) + ".0";
        }
        else if (kk > 0 && kk <= 21)
        {
            body = digits[..kk] + "." + digits[kk..];
        }
        else if (kk > -6 && kk <= 0)
        {
            body = "0." + new string('0', -kk) + digits;
        }
        else if (length == 1)
        {
            body = digits + "e" + (kk - 1).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            body = digits[..1] + "." + digits[1..] + "e" + (kk - 1).ToString(CultureInfo.InvariantCulture);
        }
        return negative ? "-" + body : body;
    }

    private static EncodeOptions ReadOptions(LuaState s)
    {
        var type = s.Type(2);
        if (type is LuaType.None or LuaType.Nil)
        {
            return new EncodeOptions(false, false, false, MaxDepth);
        }
        if (type != LuaType.Table)
        {
            throw new ArgumentException($"bad argument #2 to 'encode' (table expected, got {s.TypeName(type)})");
        }
        s.PushString("max_depth");
        var depth = s.RawGet(2) == LuaType.Number && s.IsInteger(-1) ? s.ToInteger(-1) : MaxDepth;
        s.Pop(1);
        if (depth < 1)
        {
            throw new ArgumentException("bad argument #2 to 'encode' (max_depth must be at least 1)");
        }
        return new EncodeOptions(Flag(s, "pretty", false), Flag(s, "sort_keys", false), Flag(s, "empty_table_as_array", false),
            (int)Math.Min(depth, int.MaxValue));
    }

    private static bool Flag(LuaState s, string name, bool fallback)
    {
        s.PushString(name);
        var type = s.RawGet(2);
        var value = type == LuaType.Boolean ? s.ToBoolean(-1) : fallback;
        s.Pop(1);
        return value;
    }

    internal readonly record struct EncodeOptions(bool Pretty, bool SortKeys, bool EmptyTableAsArray, int MaxDepth);

    /// <summary>Walks a Lua value on the stack with raw accesses only (no metamethod can run, or fail, mid-walk).</summary>
    internal sealed class Encoder
    {
        private readonly RapidJsonWriter _writer = new();
        private readonly HashSet<IntPtr> _path = new();
        private LuaState _s = null!;
        private EncodeOptions _options;

        public ReadOnlySpan<byte> Written => _writer.Written;

        public void Reset(LuaState s, EncodeOptions options)
        {
            _s = s;
            _options = options;
            _path.Clear();
            _writer.Reset(options.Pretty);
        }

        public void Write(int idx, int depth)
        {
            switch (_s.Type(idx))
            {
                case LuaType.None:
                case LuaType.Nil:
                    _writer.Raw("null"u8);
                    break;
                case LuaType.Boolean:
                    _writer.Raw(_s.ToBoolean(idx) ? "true"u8 : "false"u8);
                    break;
                case LuaType.Number:
                    WriteNumber(idx);
                    break;
                case LuaType.String:
                    _writer.String(Utf8(idx));
                    break;
                case LuaType.LightUserData when _s.ToUserData(idx) == IntPtr.Zero:
                    _writer.Raw("null"u8);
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
                _writer.Integer(_s.ToInteger(idx));
                return;
            }
            var d = _s.ToNumber(idx);
            if (!double.IsFinite(d))
            {
                throw new InvalidOperationException("NaN and infinity cannot be encoded as JSON");
            }
            _writer.Raw(FloatText(d));
        }

        private void WriteTable(int idx, int depth)
        {
            if (depth >= _options.MaxDepth)
            {
                throw new InvalidOperationException($"a table is nested more than {_options.MaxDepth} levels deep (max_depth)");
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
            if (kind == "array" || (kind is null && IsSequence(idx, length)))
            {
                _writer.StartArray();
                for (var i = 1; i <= length; i++)
                {
                    _s.RawGetInteger(idx, i);
                    Write(_s.GetTop(), depth + 1);
                    _s.Pop(1);
                }
                _writer.EndArray();
            }
            else
            {
                WriteObject(idx, depth);
            }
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
                var isIndex = _s.IsInteger(-2) && _s.ToInteger(-2) is var k && k >= 1 && k <= length;
                _s.Pop(1);
                if (!isIndex)
                {
                    _s.Pop(1);
                    return false;
                }
            }
            return count == length && (count > 0 || _options.EmptyTableAsArray);
        }

        private void WriteObject(int idx, int depth)
        {
            var keys = new List<(string Name, int Index)>();
            _writer.StartObject();
            if (!_options.SortKeys)
            {
                _s.PushNil();
                while (_s.Next(idx))
                {
                    PropertyName(-2);
                    Write(_s.GetTop(), depth + 1);
                    _s.Pop(1);
                }
                _writer.EndObject();
                return;
            }
            _s.PushNil();
            while (_s.Next(idx))
            {
                keys.Add((KeyName(-2), 0));
                _s.Pop(1);
            }
            keys.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (var (name, _) in keys)
            {
                _writer.PropertyName(System.Text.Encoding.UTF8.GetBytes(name));
                PushKey(idx, name);
                Write(_s.GetTop(), depth + 1);
                _s.Pop(1);
            }
            _writer.EndObject();
        }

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

        private void PropertyName(int idx)
        {
            if (_s.Type(idx) == LuaType.String)
            {
                _writer.PropertyName(Utf8(idx));
                return;
            }
            _writer.PropertyName(System.Text.Encoding.UTF8.GetBytes(KeyName(idx)));
        }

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
