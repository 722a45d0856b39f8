using System.Globalization;
using System.Text;
using Engine.Core;

/// <summary>
/// Text, clock-time, rich-text, path, folder, list and scene-path helpers. Positions count 16-bit text units;
/// key lookups compare with the current culture. Error lines go to the engine console. Main thread for the scene
/// paths; any thread for the rest.
/// </summary>
public static partial class CommonUtils
{
    /// <summary>The ideographic space U+3000.</summary>
    public const string SpaceStr = "\u3000";

    private const string KeyNotFound = "the key string cannot find";

    /// <summary>None for an empty or missing text; otherwise every backslash + n turned into a line feed.</summary>
    public static string? ReplaceLineFeed(string? str) =>
        string.IsNullOrEmpty(str) ? null : str.Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>
    /// The text without the characters from <paramref name="start"/> through <paramref name="end"/>, when
    /// 0 &lt; start &lt; end &lt; length; otherwise an error line and the text unchanged. None for an empty or missing text.
    /// </summary>
    public static string? CutAndDiscard(string? str, int start, int end)
    {
        if (string.IsNullOrEmpty(str))
        {
            return null;
        }
        if (start > 0 && start < end && end < str.Length)
        {
            return str.Remove(start, end - start + 1);
        }
        EngineConsole.LogError(string.Format(CultureInfo.InvariantCulture,
            "CutAndDiscard: the range {0} to {1} is outside 1 to {2}", start, end, str.Length - 1));
        return str;
    }

    /// <summary>
    /// The text without the span from the first start key through the end of the last end key. A start key at
    /// position 0 counts as not found. Any argument empty or missing, or a key not found: an error line and the
    /// text unchanged.
    /// </summary>
    public static string? CutAndDiscard(string? str, string? startKeyStr, string? endKeyStr)
    {
        if (!FindSpan(str, startKeyStr, endKeyStr, nameof(CutAndDiscard), out var s, out var end))
        {
            return str;
        }
        return CutAndDiscard(str, s, end);
    }

    /// <summary>
    /// The span from the first start key through the end of the last end key. The same tests as the key-based
    /// <see cref="CutAndDiscard(string?, string?, string?)"/>; an end key that ends before the start key also gives
    /// the error line and the text unchanged.
    /// </summary>
    public static string? GetKeyStr(string? str, string? startKeyStr, string? endKeyStr)
    {
        if (!FindSpan(str, startKeyStr, endKeyStr, nameof(GetKeyStr), out var s, out var end))
        {
            return str;
        }
        if (end < s)
        {
            EngineConsole.LogError(KeyNotFound);
            return str;
        }
        return str!.Substring(s, end - s + 1);
    }

    /// <summary>"hh:mm": hours not limited to 24, both zero-filled to two digits below ten.</summary>
    public static string FormateTimeHM(int sec)
    {
        var minutes = sec % 3600 / 60;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}:{2}{3}",
            sec < 36000 ? "0" : string.Empty, sec / 3600, minutes < 10 ? "0" : string.Empty, minutes);
    }

    /// <summary>"hh:mm:ss" as <see cref="FormateTimeHM"/>, then the seconds zero-filled to two digits.</summary>
    public static string FormateTimeHMS(int sec)
    {
        var minutes = sec % 3600 / 60;
        var seconds = sec % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}:{2}{3}:{4}{5}",
            sec < 36000 ? "0" : string.Empty, sec / 3600, minutes < 10 ? "0" : string.Empty, minutes,
            seconds < 10 ? "0" : string.Empty, seconds);
    }

    public static string GetRichText(string? src, string? colorCode) => "<color=#" + colorCode + ">" + src + "</color>";

    /// <summary>The text unchanged for white; otherwise coloured with the colour's RRGGBB (alpha dropped).</summary>
    public static string? GetRichText(string? src, Color color)
    {
        float dr = color.R - 1f, dg = color.G - 1f, db = color.B - 1f, da = color.A - 1f;
        if (dr * dr + dg * dg + db * db + da * da < 1e-10f)
        {
            return src;
        }
        var (r, g, b, _) = color.ToBytes();
        return GetRichText(src, string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}"));
    }

    /// <summary>While a closing colour tag remains, removes the first tag (first "&lt;" through the next "&gt;").</summary>
    public static string? RemoveRichText(string? str)
    {
        if (str is null)
        {
            return null;
        }
        var text = new StringBuilder(str);
        var current = str;
        while (current.Contains("</color>", StringComparison.Ordinal) || current.Contains("</Color>", StringComparison.Ordinal))
        {
            var open = current.IndexOf('<', StringComparison.Ordinal);
            var close = current.IndexOf('>', open + 1);
            text.Remove(open, close - open + 1);
            current = text.ToString();
        }
        return current;
    }

    /// <summary>Every blank replaced by <see cref="SpaceStr"/>; none stays none.</summary>
    public static string? ReplaceSpace(string? ori) => ori?.Replace(" ", SpaceStr, StringComparison.Ordinal);

    private static bool FindSpan(string? str, string? startKeyStr, string? endKeyStr, string operation, out int start, out int end)
    {
        start = end = -1;
        if (string.IsNullOrEmpty(str) || string.IsNullOrEmpty(startKeyStr) || string.IsNullOrEmpty(endKeyStr))
        {
            EngineConsole.LogError(operation + ": the text and both keys must not be empty");
            return false;
        }
        start = str.IndexOf(startKeyStr, StringComparison.CurrentCulture);
        var e = str.LastIndexOf(endKeyStr, StringComparison.CurrentCulture);
        end = e + endKeyStr.Length - 1;
        // A missing end key (-1) is not found, however long the key.
        if (start > 0 && e >= 0 && end > 0)
        {
            return true;
        }
        EngineConsole.LogError(KeyNotFound);
        return false;
    }
}
