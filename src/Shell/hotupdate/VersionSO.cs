using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The settings asset with the content version built into the app: "VersionSO" ("IOS_VersionSO" on the iPhone player),
/// a JSON object whose "current" is a version text such as "1.0.0". Main thread.
/// </summary>
public sealed class VersionSO
{
    public const string AssetName = "VersionSO";
    public const string IOSAssetName = "IOS_VersionSO";

    // The asset name chosen last; the engine caches the instance per name.
    private static string? _cachedName;

    /// <summary>The version built into the app.</summary>
    [JsonConverter(typeof(VersionTextConverter))]
    public VersionData current = new(0, 0);

    /// <summary>The platform's asset, loaded once; throws naming the asset when the app does not ship it.</summary>
    public static VersionSO GetSO() => Load(_cachedName ??= PlayerPlatform.IsIPhonePlayer ? IOSAssetName : AssetName);

    /// <summary>Loads "IOS_VersionSO" and makes it the cached asset.</summary>
    public static VersionSO GetIOSSo()
    {
        var so = Load(IOSAssetName);
        _cachedName = IOSAssetName;
        return so;
    }

    /// <summary>Loads "VersionSO" and makes it the cached asset.</summary>
    public static VersionSO GetAndroidSO()
    {
        var so = Load(AssetName);
        _cachedName = AssetName;
        return so;
    }

    internal static void ResetForTests() => _cachedName = null;

    private static VersionSO Load(string name) => RequiredSettings.Load<VersionSO>(name);

    /// <summary>Reads "1.M.m" strictly: a built-in version that does not read as one is a broken build.</summary>
    private sealed class VersionTextConverter : JsonConverter<VersionData>
    {
        public override VersionData Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            var pieces = text?.Split('.');
            if (pieces is not { Length: 3 } || pieces[0] != "1"
                || !int.TryParse(pieces[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var major)
                || !int.TryParse(pieces[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var minor))
            {
                throw new JsonException("\"current\" must be a version text like \"1.0.0\"");
            }
            return new VersionData(major, minor);
        }

        public override void Write(Utf8JsonWriter writer, VersionData value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }
}
