/*
 * Splits one "name=value" text per call and writes the value either to the preferences or into a
 * settings object. ApplyPreference picks the stored type from the look of the value. ApplySetting
 * picks the asset from the part before the dot, then finds the field in a table of setters, whose
 * helpers parse the value strictly. Input that fits no form, asset, field or type throws, with a
 * message that names the accepted form or choices.
 */
using System.Globalization;
using Engine.Core;

/// <summary>
/// The app's development switches: "--pref KEY=VALUE" stores a preference before the start-up reads it, and
/// "--setting ASSET.FIELD=VALUE" changes a field of a loaded settings asset in memory ("SDKConfigSO", "OtherConfigSo",
/// "VersionSO"). Bad input throws <see cref="ArgumentException"/> saying what is accepted. Main thread, before the
/// start-up scene loads.
/// </summary>
public static class LaunchOverrides
{
    /// <summary>
    /// Keys match by exact case. The parsing setters throw before they assign, so a bad value
    /// leaves the field as it was. The quDaoID entry creates a missing platformSO or current record
    /// first, and that happens even when the number is then refused.
    /// </summary>
    private static readonly Dictionary<string, Action<SDKConfigSO, string>> _sdkFields = new(StringComparer.Ordinal)
    {
        ["quDaoType"] = (s, v) => s.quDaoType = EnumOf<PlatformType>(v),
        ["mode"] = (s, v) => s.mode = EnumOf<SDKManagerUrlMode>(v),
        ["specialVersion"] = (s, v) => s.specialVersion = EnumOf<SpecialVersion>(v),
        ["runMode"] = (s, v) => s.runMode = EnumOf<RUN_MODE>(v),
        ["maJiaVersion"] = (s, v) => s.maJiaVersion = EnumOf<MaJiaVersion>(v),
        ["hotUpdateMajia"] = (s, v) => s.hotUpdateMajia = EnumOf<MaJiaVersion>(v),
        ["webSocketIP"] = (s, v) => s.webSocketIP = v,
        ["webSocketPort"] = (s, v) => s.webSocketPort = v,
        ["webSocketIpLocal"] = (s, v) => s.webSocketIpLocal = v,
        ["webSocketPortLocal"] = (s, v) => s.webSocketPortLocal = v,
        ["webSocketDebug"] = (s, v) => s.webSocketDebug = v,
        ["webSocketPortDebug"] = (s, v) => s.webSocketPortDebug = v,
        ["useLocalIP"] = (s, v) => s.useLocalIP = BoolOf(v),
        ["downloadUrl"] = (s, v) => s.downloadUrl = v,
        ["debugDownloadUrl"] = (s, v) => s.debugDownloadUrl = v,
        ["agreementWebHost"] = (s, v) => s.agreementWebHost = v,
        ["quDaoID"] = (s, v) => ((s.platformSO ??= new PlatformSO()).current ??= new SDKConfig()).quDaoID = IntOf(v),
    };

    private static readonly Dictionary<string, Action<OtherConfigClass, string>> _otherFields = new(StringComparer.Ordinal)
    {
        ["UseWebAsService"] = (d, v) => d.UseWebAsService = BoolOf(v),
        ["serviceUrl"] = (d, v) => d.serviceUrl = v,
        ["QQ"] = (d, v) => d.QQ = v,
        ["productInfo"] = (d, v) => d.productInfo = v,
        ["Privacy1"] = (d, v) => d.Privacy1 = v,
        ["Privacy2"] = (d, v) => d.Privacy2 = v,
        ["User1"] = (d, v) => d.User1 = v,
        ["User2"] = (d, v) => d.User2 = v,
    };

    /// <summary>"KEY=VALUE": an int when VALUE is a whole number, a float when it is a number with a point, else a text.</summary>
    public static void ApplyPreference(string assignment)
    {
        var (key, value) = Split(assignment, "--pref KEY=VALUE");
        // The order decides the type: "7" is stored as an int and "1.5" as a float. "1e3" has no
        // point and "3000000000" overflows an int, so both are stored as text, as is "1.2.3".
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
        {
            Preferences.SetInt(key, whole);
        }
        else if (value.Contains('.') && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
        {
            Preferences.SetFloat(key, number);
        }
        else
        {
            Preferences.SetString(key, value);
        }
    }

    /// <summary>"ASSET.FIELD=VALUE", for example "SDKConfigSO.mode=Debug" or "OtherConfigSo.productInfo=...".</summary>
    public static void ApplySetting(string assignment)
    {
        var (target, value) = Split(assignment, "--setting ASSET.FIELD=VALUE");
        // Only the name is searched, so points in the value do no harm. Without a dot the field is
        // empty, which the lookup or the default case then rejects.
        var dot = target.IndexOf('.', StringComparison.Ordinal);
        var asset = dot < 0 ? target : target[..dot];
        var field = dot < 0 ? string.Empty : target[(dot + 1)..];
        switch (asset)
        {
            case SDKConfigSO.AssetName:
                // The setter is looked up before the asset is loaded, so an unknown field throws
                // without touching the settings.
                Find(_sdkFields, asset, field)(SDKConfigSO.GetSO(), value);
                break;
            case OtherConfigSo.AssetName:
                // Writes into the record held now. A later download that reads a configuration
                // replaces that record and carries over only the agreement texts whose own fetch
                // failed.
                Find(_otherFields, asset, field)(OtherConfigSo.GetSO().data, value);
                break;
            // Any other VersionSO field misses this guard and falls to the default error.
            case VersionSO.AssetName when field == "current":
                VersionSO.GetSO().current = VersionData.IsWellFormed(value)
                    ? VersionData.Parse(value)
                    : throw new ArgumentException($"VersionSO.current takes a version like 1.0.0, not \"{value}\"");
                break;
            default:
                throw new ArgumentException(
                    $"--setting knows the assets {SDKConfigSO.AssetName}, {OtherConfigSo.AssetName} and {VersionSO.AssetName}.current, not \"{target}\"");
        }
    }

    private static (string Key, string Value) Split(string assignment, string form)
    {
        ArgumentNullException.ThrowIfNull(assignment);
        var equals = assignment.IndexOf('=', StringComparison.Ordinal);
        // Refuses a missing "=" (-1) and an empty key (0). The first "=" splits, so "A=b=c" gives
        // "A" and "b=c", and "A=" gives an empty value.
        if (equals <= 0)
        {
            throw new ArgumentException($"expected {form}, not \"{assignment}\"");
        }
        return (assignment[..equals], assignment[(equals + 1)..]);
    }

    private static Action<T, string> Find<T>(Dictionary<string, Action<T, string>> fields, string asset, string field) =>
        fields.TryGetValue(field, out var setter)
            ? setter
            : throw new ArgumentException($"{asset} has no field \"{field}\" to set; it has {string.Join(", ", fields.Keys)}");

    /// <summary>
    /// TryParse also takes numbers, even undeclared ones, so IsDefined is needed: for MaJiaVersion
    /// "2" gives Obrel, while "9" and "pello" throw.
    /// </summary>
    private static T EnumOf<T>(string value) where T : struct, Enum =>
        Enum.TryParse<T>(value, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed)
            ? parsed
            : throw new ArgumentException($"\"{value}\" is not one of {string.Join(", ", Enum.GetNames<T>())}");

    /// <summary>
    /// Exact lower case only: "True" and "1" throw.
    /// </summary>
    private static bool BoolOf(string value) => value switch
    {
        "true" => true,
        "false" => false,
        _ => throw new ArgumentException($"\"{value}\" is not true or false"),
    };

    private static int IntOf(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new ArgumentException($"\"{value}\" is not a whole number");
}
