/*
 * Builds JSON text in one growable byte buffer from a stream of calls. Values, member names and
 * opening brackets first pass through BeforeValue, which works out commas and line breaks from
 * _hasValue, _depth and _afterName, so callers supply no punctuation. An encode starts with Reset,
 * pairs each start with its end, calls PropertyName before each member's value, and finally reads
 * Written. The state belongs to a single encode at a time.
 */
using System.Buffers.Text;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine.Lua.Modules;

/// <summary>
/// The JSON text writer of rapidjson.encode, reused across encodes: compact, or pretty as the standard module's
/// pretty writer lays it out (four spaces, every array element and member on its own line, empty containers as
/// "[]" and "{}"). Strings are copied as UTF-8 with quote, backslash and control characters escaped.
/// </summary>
internal sealed class RapidJsonWriter
{
    // Past this a buffer is not kept for the next encode.
    private const int KeepLimit = 1 << 20;

    private static readonly byte[] _hex = "0123456789ABCDEF"u8.ToArray();

    /// <summary>
    /// Bytes from _length on are leftovers and carry no meaning. Ensure may replace the array, so a
    /// span over it must be taken after Ensure.
    /// </summary>
    private byte[] _buffer = new byte[1024];
    private int _length;
    private bool _pretty;
    /// <summary>
    /// Equals _hasValue.Count between calls; Open and Close change both together.
    /// </summary>
    private int _depth;

    // Per open container, whether it has a value yet.
    private readonly List<bool> _hasValue = new();
    /// <summary>
    /// Set by PropertyName and cleared by the next BeforeValue, so that the member's value gets no
    /// comma or new line of its own.
    /// </summary>
    private bool _afterName;

    /// <summary>
    /// A view of the buffer, not a copy: use it up before the next write or Reset.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Reset(bool pretty)
    {
        if (_buffer.Length > KeepLimit)
        {
            _buffer = new byte[1024];
        }
        // Old bytes need no clearing, since later writes overwrite them from the start.
        _length = 0;
        _pretty = pretty;
        _depth = 0;
        _hasValue.Clear();
        _afterName = false;
    }

    public void StartObject() => Open((byte)'{');

    public void EndObject() => Close((byte)'}');

    public void StartArray() => Open((byte)'[');

    public void EndArray() => Close((byte)']');

    public void PropertyName(ReadOnlySpan<byte> utf8)
    {
        // The comma and line break belong before the name, so the name takes the separator that
        // its value then skips.
        BeforeValue();
        WriteString(utf8);
        Put((byte)':');
        if (_pretty)
        {
            Put((byte)' ');
        }
        _afterName = true;
    }

    public void String(ReadOnlySpan<byte> utf8)
    {
        BeforeValue();
        WriteString(utf8);
    }

    /// <summary>
    /// Copied as it stands, with no escaping, so the caller must pass a complete JSON token such as
    /// "true".
    /// </summary>
    public void Raw(ReadOnlySpan<byte> ascii)
    {
        BeforeValue();
        Ensure(ascii.Length);
        ascii.CopyTo(_buffer.AsSpan(_length));
        _length += ascii.Length;
    }

    /// <summary>
    /// Each char is cut to one byte, so the text must be ASCII; this is also why Ensure can count
    /// chars.
    /// </summary>
    public void Raw(string ascii)
    {
        BeforeValue();
        Ensure(ascii.Length);
        foreach (var c in ascii)
        {
            _buffer[_length++] = (byte)c;
        }
    }

    public void Integer(long value)
    {
        BeforeValue();
        // The longest long, -9223372036854775808, takes 20 bytes.
        Ensure(20);
        Utf8Formatter.TryFormat(value, _buffer.AsSpan(_length), out var written);
        _length += written;
    }

    /// <summary>
    /// A float as the standard module writes it: an integral value within 2^53 as an integer ("1990"), anything
    /// else from its shortest round-trip digits in plain decimal form up to 21 digits ("100000000000000000000.0",
    /// "0.001234"), past that with an exponent ("1e21", "1.5e-7").
    /// </summary>
    public void Float(double d)
    {
        // Integer calls BeforeValue itself, so this branch must leave before the call below or the
        // separator would be written twice. Negative zero also passes the test and is written as
        // "0". The value must be finite, as FormatFloat reads just digits, a point and an
        // exponent.
        if (Math.Abs(d) <= 9007199254740992.0 && Math.Floor(d) == d)
        {
            Integer((long)d);
            return;
        }
        BeforeValue();
        // The longest form takes 25 bytes: a sign, "0.", five zeros and 17 digits.
        Ensure(40);
        _length += FormatFloat(d, _buffer.AsSpan(_length));
    }

    private static int FormatFloat(double d, Span<byte> output)
    {
        Span<char> text = stackalloc char[32];
        Math.Abs(d).TryFormat(text, out var written, "R", CultureInfo.InvariantCulture);
        text = text[..written];
        // The shortest digits (no leading or trailing zeros) and k, so that |d| = digits * 10^k.
        Span<byte> digits = stackalloc byte[32];
        var length = 0;
        var k = 0;
        var afterPoint = false;
        var i = 0;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '.')
            {
                afterPoint = true;
            }
            else if (c is 'E' or 'e')
            {
                // Adds to the count already made for digits after the point. "1.5E-07" gives
                // digits 15 and k = -1 - 7 = -8.
                k += int.Parse(text[(i + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                break;
            }
            else
            {
                // Leading zeros are not stored, yet those after the point still lower k: "0.001"
                // gives digit 1 and k = -3.
                if (length > 0 || c != '0')
                {
                    digits[length++] = (byte)c;
                }
                if (afterPoint)
                {
                    k--;
                }
            }
        }
        while (length > 1 && digits[length - 1] == '0')
        {
            length--;
            k++;
        }
        var at = 0;
        if (d < 0)
        {
            output[at++] = (byte)'-';
        }
        // The decimal point falls kk places after the first digit's left edge. 1e20 has kk = 21
        // and is written out with ".0"; 1e21 has kk = 22 and takes an exponent. 0.001234 has
        // digits 1234, k = -6 and kk = -2, hence two zeros after "0.".
        var kk = length + k;
        if (k >= 0 && kk <= 21)
        {
            digits[..length].CopyTo(output[at..]);
            at += length;
            output.Slice(at, k).Fill((byte)'0');
            at += k;
            output[at++] = (byte)'.';
            output[at++] = (byte)'0';
        }
        else if (kk > 0 && kk <= 21)
        {
            digits[..kk].CopyTo(output[at..]);
            at += kk;
            output[at++] = (byte)'.';
            digits[kk..length].CopyTo(output[at..]);
            at += length - kk;
        }
        else if (kk > -6 && kk <= 0)
        {
            output[at++] = (byte)'0';
            output[at++] = (byte)'.';
            output.Slice(at, -kk).Fill((byte)'0');
            at += -kk;
            digits[..length].CopyTo(output[at..]);
            at += length;
        }
        else
        {
            output[at++] = digits[0];
            if (length > 1)
            {
                output[at++] = (byte)'.';
                digits[1..length].CopyTo(output[at..]);
                at += length - 1;
            }
            output[at++] = (byte)'e';
            // One digit stands before the point, so the exponent is one less than kk: for 1.5e-7,
            // kk is -6 and -7 is written.
            Utf8Formatter.TryFormat(kk - 1, output[at..], out var exponent);
            at += exponent;
        }
        return at;
    }

    private void Open(byte bracket)
    {
        // Must run before the depth grows, because the bracket is laid out as a value of the outer
        // container.
        BeforeValue();
        Put(bracket);
        _hasValue.Add(false);
        _depth++;
    }

    private void Close(byte bracket)
    {
        // Lowered before NewLine so that the closing bracket lines up with the line that opened
        // the container. An empty container skips the line break.
        _depth--;
        var had = _hasValue[^1];
        _hasValue.RemoveAt(_hasValue.Count - 1);
        if (_pretty && had)
        {
            NewLine();
        }
        Put(bracket);
    }

    // The separator and layout before a value or member name in the open container.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BeforeValue()
    {
        if (_afterName)
        {
            _afterName = false;
            return;
        }
        // A top-level value has no container and so no separator.
        if (_depth == 0)
        {
            return;
        }
        if (_hasValue[^1])
        {
            Put((byte)',');
        }
        else
        {
            _hasValue[^1] = true;
        }
        if (_pretty)
        {
            NewLine();
        }
    }

    private void NewLine()
    {
        Ensure(1 + (_depth * 4));
        _buffer[_length++] = (byte)'\n';
        _buffer.AsSpan(_length, _depth * 4).Fill((byte)' ');
        _length += _depth * 4;
    }

    private void WriteString(ReadOnlySpan<byte> utf8)
    {
        // Worst case every byte becomes \u00XX.
        Ensure((utf8.Length * 6) + 2);
        // Ensure has reserved the worst case, so the array cannot be replaced during the loop, and
        // _length needs storing just once at the end.
        var buffer = _buffer;
        var at = _length;
        buffer[at++] = (byte)'"';
        foreach (var b in utf8)
        {
            // Bytes from 0x80 up pass through, which keeps multi-byte UTF-8 sequences whole.
            if (b >= 0x20 && b != (byte)'"' && b != (byte)'\\')
            {
                buffer[at++] = b;
                continue;
            }
            buffer[at++] = (byte)'\\';
            switch (b)
            {
                case (byte)'"': buffer[at++] = (byte)'"'; break;
                case (byte)'\\': buffer[at++] = (byte)'\\'; break;
                case (byte)'\b': buffer[at++] = (byte)'b'; break;
                case (byte)'\f': buffer[at++] = (byte)'f'; break;
                case (byte)'\n': buffer[at++] = (byte)'n'; break;
                case (byte)'\r': buffer[at++] = (byte)'r'; break;
                case (byte)'\t': buffer[at++] = (byte)'t'; break;
                default:
                    buffer[at++] = (byte)'u';
                    buffer[at++] = (byte)'0';
                    buffer[at++] = (byte)'0';
                    buffer[at++] = _hex[b >> 4];
                    buffer[at++] = _hex[b & 0xF];
                    break;
            }
        }
        buffer[at++] = (byte)'"';
        _length = at;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Put(byte b)
    {
        Ensure(1);
        _buffer[_length++] = b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Ensure(int count)
    {
        if (_buffer.Length - _length < count)
        {
            // At least doubling keeps repeated small writes cheap, while a large request gets its
            // full size: 1000 bytes used of 1024 and 100 wanted gives 2048. The checked sums throw
            // on overflow instead of giving a negative size.
            Array.Resize(ref _buffer, Math.Max(checked(_length + count), checked(_buffer.Length * 2)));
        }
    }
}
