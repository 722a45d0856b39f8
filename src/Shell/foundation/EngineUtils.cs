using System.Globalization;

/// <summary>Conversions from setting texts, the version test of the old update path, and a host pass-through. Any thread.</summary>
public static class EngineUtils
{
    /// <summary>A callback without arguments or result.</summary>
    public delegate void SelectionFun();

    /// <summary>1 for "true"/"True"; 0 for "false"/"False", empty or none; otherwise a decimal 32-bit integer (a format error for other text).</summary>
    public static int ToInt(string? value) => value switch
    {
        "true" or "True" => 1,
        null or "" or "false" or "False" => 0,
        _ => int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture),
    };

    /// <summary>As <see cref="ToInt"/>, with other text read as a 32-bit float in the current culture's number format.</summary>
    public static float ToFloat(string? value) => value switch
    {
        "true" or "True" => 1f,
        null or "" or "false" or "False" => 0f,
        _ => float.Parse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture),
    };

    /// <summary>False exactly for "false", "False", "FALSE" and "0"; true for every other text, the empty one included.</summary>
    public static bool ToBoolean(string? value) => value is not ("false" or "False" or "FALSE" or "0");

    /// <summary>
    /// True when <paramref name="local"/> is empty, or as soon as one of the first four server parts (each version
    /// cut before its first "_", split at ".") is greater than the local part at the same place. Not an ordering:
    /// a server lower in its first part but higher in a later one also gives true. Missing parts count as 0.
    /// </summary>
    public static bool VersionsCompare(string? local, string? server)
    {
        if (string.IsNullOrEmpty(local))
        {
            return true;
        }
        var localParts = Parts(local);
        var serverParts = Parts(server ?? string.Empty);
        for (var i = 0; i < 4; i++)
        {
            if (Part(serverParts, i) > Part(localParts, i))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The text unchanged.</summary>
    public static string? Domain2ip(string? str) => str;

    private static string[] Parts(string version)
    {
        var cut = version.IndexOf('_', StringComparison.Ordinal);
        return (cut < 0 ? version : version[..cut]).Split('.');
    }

    private static int Part(string[] parts, int index) =>
        index < parts.Length && parts[index].Length > 0 ? int.Parse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture) : 0;
}
