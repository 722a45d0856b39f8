using System.Text.RegularExpressions;

/// <summary>
/// Keeps SDK identifiers, secrets and payment signatures out of console lines: identifiers are written as
/// <see cref="Hidden"/>, and the value of every "sign=" pair of an order or result text is replaced by it.
/// </summary>
public static partial class SdkLogMask
{
    public const string Hidden = "***";

    /// <summary>The identifier or secret as it may be logged.</summary>
    public static string Id(string? value) => Hidden;

    /// <summary>
    /// The text with each "sign=" value (up to the next "&amp;", or the closing quote of a quoted value) masked;
    /// other keys ending in "sign", such as "sign_type", stay as they are.
    /// </summary>
    public static string Signed(string? text) =>
        text is null ? string.Empty : SignValue().Replace(text, "${key}" + Hidden);

    /// <summary>A value passed through to the activity, masked when it is one of the build's SDK settings.</summary>
    public static string Value(object? value)
    {
        var text = value switch
        {
            null => "null",
            bool b => b ? "True" : "False",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => value.ToString() ?? string.Empty,
        };
        return IsSetting(text) ? Hidden : Signed(text);
    }

    private static bool IsSetting(string text)
    {
        if (text.Length == 0)
        {
            return false;
        }
        try
        {
            var config = SdkBuildConfig.Current;
            return text == config.BaiDuAppID.ToString(System.Globalization.CultureInfo.InvariantCulture)
                || text == config.BigNumberAppId || text == config.BigNumberAppIdQovt || text == config.KuaishouStatsAppId
                || SdkBuildConfig.ConstDefineTexts.Where(IsIdentifier).Any(name => config.ConstText(name) == text);
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    // App names, channel words and host names are not account data; ids, keys and secrets are.
    private static bool IsIdentifier(string name) =>
        name.Contains("AppID", StringComparison.Ordinal) || name.Contains("AppId", StringComparison.Ordinal)
        || name.Contains("Secret", StringComparison.Ordinal) || name.Contains("AppKey", StringComparison.Ordinal)
        || name == "IOS_TeamID";

    [GeneratedRegex("(?<key>(?<![A-Za-z0-9_])sign=)(\"[^\"]*\"|[^&\"\\s]*)")]
    private static partial Regex SignValue();
}
