/*
 * Converts between protobuf values and their text forms: 64-bit integers to and from "#" notation,
 * and escaped bytes defaults to raw bytes. Int64Text writes the "#", but ParseInt64Text expects it
 * already removed. Both handle sign and magnitude separately, so the full signed and unsigned
 * ranges fit.
 */
using System.Globalization;
using System.Text;

namespace Engine.Lua.Modules;

internal static partial class PbModule
{
    /// <summary>"#123", "#-123", "#0x7B" or "#-0x7B": how int64_as_string and int64_as_hexstring show a 64-bit integer.</summary>
    public static string Int64Text(long n, bool unsigned, bool hex)
    {
        var negative = !unsigned && n < 0;
        // Negating long.MinValue wraps to itself, and the cast then reads it as
        // 9223372036854775808, the right magnitude. With unsigned set, -1 shows as
        // 18446744073709551615.
        var magnitude = negative ? unchecked((ulong)-n) : unchecked((ulong)n);
        var digits = hex ? "0x" + magnitude.ToString("X", CultureInfo.InvariantCulture) : magnitude.ToString(CultureInfo.InvariantCulture);
        return (negative ? "#-" : "#") + digits;
    }

    /// <summary>The text after "#" of a 64-bit integer: decimal or 0x hex, optionally negative; unsigned values past 2^63 wrap.</summary>
    public static bool ParseInt64Text(ReadOnlySpan<byte> text, out long value)
    {
        value = 0;
        var negative = text is [(byte)'-', ..];
        if (negative)
        {
            text = text[1..];
        }
        ulong magnitude;
        // The pattern needs a digit after "0x"; a bare "0x" goes to the decimal parse and fails.
        // Neither style allows signs or spaces, so "--5" is rejected.
        var ok = text is [(byte)'0', (byte)'x' or (byte)'X', _, ..]
            ? ulong.TryParse(text[2..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out magnitude)
            : ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out magnitude);
        // A magnitude of exactly 2^63 is allowed when negative, because it is long.MinValue.
        if (!ok || (negative && magnitude > 1UL << 63))
        {
            return false;
        }
        value = negative ? unchecked(-(long)magnitude) : unchecked((long)magnitude);
        return true;
    }

    /// <summary>The bytes of a bytes field's declared default, which descriptors hold C-escaped (\n, \\, \ooo, \xhh).</summary>
    public static byte[] UnescapeBytes(string text)
    {
        var bytes = new List<byte>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch != '\\' || i + 1 >= text.Length)
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(ch.ToString()));
                continue;
            }
            var next = text[++i];
            switch (next)
            {
                case 'n': bytes.Add((byte)'\n'); break;
                case 'r': bytes.Add((byte)'\r'); break;
                case 't': bytes.Add((byte)'\t'); break;
                case 'x' or 'X':
                    var hex = 0;
                    var count = 0;
                    // Takes at most two hex digits, so \x414 gives byte 0x41 and then the
                    // character '4'.
                    while (count < 2 && i + 1 < text.Length && Uri.IsHexDigit(text[i + 1]))
                    {
                        hex = (hex * 16) + Convert.ToInt32(text[++i].ToString(), 16);
                        count++;
                    }
                    bytes.Add((byte)hex);
                    break;
                case >= '0' and <= '7':
                    var octal = next - '0';
                    // Up to two more digits follow the first: \101 goes 1, 8, 65.
                    for (var n = 0; n < 2 && i + 1 < text.Length && text[i + 1] is >= '0' and <= '7'; n++)
                    {
                        octal = (octal * 8) + (text[++i] - '0');
                    }
                    bytes.Add((byte)octal);
                    break;
                // Covers escapes that stand for themselves, such as a backslash or a quote.
                default: bytes.Add((byte)next); break;
            }
        }
        return bytes.ToArray();
    }
}
