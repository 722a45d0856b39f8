using System.Text;

/// <summary>
/// What of a page's address or message goes into a log line: addresses without query or fragment (they may carry
/// tokens) and data addresses as their media type only; page messages, which are outside input, capped and with
/// control characters escaped so one message is one log line.
/// </summary>
internal static class WebViewLogText
{
    /// <summary>Characters of a page message that reach a log line.</summary>
    public const int MaxLoggedMessageChars = 512;

    public static string Url(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return string.Empty;
        }
        if (url.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
        {
            var end = url.IndexOfAny([',', ';']);
            return (end < 0 ? "data:" : url[..end]) + ",…";
        }
        var cut = url.IndexOfAny(['?', '#']);
        return Escape(cut < 0 ? url : url[..cut], MaxLoggedMessageChars);
    }

    public static string Message(string? message) => Escape(message ?? string.Empty, MaxLoggedMessageChars);

    private static string Escape(string text, int max)
    {
        var builder = new StringBuilder(Math.Min(text.Length, max) + 16);
        var shown = Math.Min(text.Length, max);
        for (var i = 0; i < shown; i++)
        {
            var c = text[i];
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                builder.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
                });
            }
            else
            {
                builder.Append(c);
            }
        }
        if (text.Length > max)
        {
            builder.Append("…(").Append(text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" chars)");
        }
        return builder.ToString();
    }
}
