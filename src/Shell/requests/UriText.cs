using System.Text;

/// <summary>
/// The whole-address escaping of <see cref="HttpWrapper.Create"/>: characters that may not stand in an address (spaces,
/// non-ASCII letters, quotes, braces, ...) become percent-encoded UTF-8 bytes; delimiters and unreserved characters
/// stay, and so does a "%" that already starts a valid escape, so an escaped address is not escaped twice.
/// </summary>
internal static class UriText
{
    private const string Allowed = "-._~:/?#[]@!$&'()*+,;=";

    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        var escaped = new StringBuilder(bytes.Length);
        for (var i = 0; i < bytes.Length; i++)
        {
            var b = bytes[i];
            if (b < 0x80 && (char.IsAsciiLetterOrDigit((char)b) || Allowed.Contains((char)b, StringComparison.Ordinal)))
            {
                escaped.Append((char)b);
            }
            else if (b == '%' && i + 2 < bytes.Length && char.IsAsciiHexDigit((char)bytes[i + 1]) && char.IsAsciiHexDigit((char)bytes[i + 2]))
            {
                escaped.Append('%');
            }
            else
            {
                escaped.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return escaped.ToString();
    }
}
