namespace Engine.UI;

/// <summary>
/// Where a line may break: after spaces, and on either side of a CJK character (Chinese has no spaces), except
/// before closing punctuation and after opening punctuation, which must stay with their neighbour.
/// </summary>
internal static class LineBreakRules
{
    private const string NoBreakBefore = "!%),.:;?]}¢°’”‰′″℃、。〉》」』】〕〗〙〛〞！％），．：；？］｝～｠｣ー々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ…‥·・";
    private const string NoBreakAfter = "([{£¥‘“〈《「『【〔〖〘〚〝（［｛｟｢＄￡￥";

    /// <summary>True for ideographs, kana, Hangul, CJK punctuation and full-width forms.</summary>
    public static bool IsCjk(int c) =>
        c is (>= 0x1100 and <= 0x11FF) or (>= 0x2E80 and <= 0x9FFF) or (>= 0xA960 and <= 0xA97F) or (>= 0xAC00 and <= 0xD7AF)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);

    /// <summary>Spaces a line may break after (the no-break space is not one of them).</summary>
    public static bool IsSpace(int c) => c is ' ' or '\t' or 0x3000;

    public static bool ForbidsBreakBefore(int c) => c <= 0xFFFF && NoBreakBefore.Contains((char)c, StringComparison.Ordinal);

    public static bool ForbidsBreakAfter(int c) => c <= 0xFFFF && NoBreakAfter.Contains((char)c, StringComparison.Ordinal);
}
