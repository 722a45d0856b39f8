using System.Text.Json;
using Engine.Core;

/// <summary>
/// The per-edition SDK identifiers and secrets (config/sdk.json): the values behind <see cref="ConstDefine"/> and the
/// statistics app ids of the older bridges. Every field must be present; values never appear in logs, in error
/// messages or in <see cref="ToString"/>. Any thread.
/// </summary>
public sealed class SdkBuildConfig
{
    /// <summary>Where <see cref="Current"/> loads from, relative to the app's base directory.</summary>
    public const string DefaultRelativePath = "config/sdk.json";

    /// <summary>The text fields of "constDefine", in the order of <see cref="ConstDefine"/>.</summary>
    public static readonly IReadOnlyList<string> ConstDefineTexts =
    [
        "WechatAppId_Old", "WechatSecret_Old", "WechatAppId", "WechatAppId_Obrel", "WechatSecret_Obrel",
        "WechatAppId_Pello_30005", "WechatSecret_Pello_30005", "WechatAppId_Tomvik_20003", "WechatSecret_Tomvik_20003",
        "WechatSecret", "IOS_BundleId", "IOS_TeamID", "IOS_DomainXCode",
        "KuaiShouAppID", "KuaiShouAppName", "KuaiShouChannel",
        "KuaiShouAppID_Pello", "KuaiShouAppName_Pello", "KuaiShouChannel_Pello",
        "KuaiShouAppID_Pello_10012", "KuaiShouAppName_Pello_10012", "KuaiShouChannel_Pello_10012",
        "DouYinAppID", "DouYinAppName", "PelloDouYinAppID", "PelloDouYinAppName",
        "ObrelDouYinAppID", "ObrelDouYinAppName", "QuenDouYinAppID", "QuenDouYinAppName", "BaiDuAppKey",
    ];

    private static readonly string[] _topTexts = ["bigNumberAppIdQovt", "bigNumberAppId", "kuaishouStatsAppId"];
    private const string Kind = "SDK configuration";
    private static readonly ConfigSlot<SdkBuildConfig> _slot = new(() => Read(Path.Combine(Application.DataPath, DefaultRelativePath)));

    private readonly Dictionary<string, string> _texts;

    private SdkBuildConfig(Dictionary<string, string> texts, long baiDuAppId, string source)
    {
        _texts = texts;
        BaiDuAppID = baiDuAppId;
        Source = source;
    }

    /// <summary>The configuration given to <see cref="Use"/>, else <see cref="DefaultRelativePath"/> loaded at first use.</summary>
    public static SdkBuildConfig Current => _slot.Current;

    public string Source { get; }

    /// <summary>The attribution app id of the BaiDu channel kind.</summary>
    public long BaiDuAppID { get; }

    public string BigNumberAppIdQovt => _texts["bigNumberAppIdQovt"];

    public string BigNumberAppId => _texts["bigNumberAppId"];

    public string KuaishouStatsAppId => _texts["kuaishouStatsAppId"];

    /// <summary>A text field of "constDefine" by its <see cref="ConstDefine"/> name.</summary>
    public string ConstText(string name) =>
        _texts.TryGetValue("constDefine." + name, out var value) ? value : throw new KeyNotFoundException($"no SDK setting \"{name}\"");

    public static SdkBuildConfig Read(string path) => Parse(ConfigFile.ReadText(path, Kind), path);

    public static SdkBuildConfig Parse(string json, string source = "(memory)")
    {
        using (var document = ConfigFile.Parse(json, Kind, source))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("constDefine", out var constDefine) || constDefine.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"SDK configuration {source}: needs an object with a \"constDefine\" object.");
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var name in ConstDefineTexts)
            {
                texts["constDefine." + name] = Text(constDefine, name, "constDefine." + name, source);
            }
            foreach (var name in _topTexts)
            {
                texts[name] = Text(root, name, name, source);
            }
            if (!constDefine.TryGetProperty("BaiDuAppID", out var baiDu) || !baiDu.TryGetInt64(out var baiDuAppId))
            {
                throw new InvalidDataException($"SDK configuration {source}: \"constDefine.BaiDuAppID\" must be a 64-bit integer.");
            }
            return new SdkBuildConfig(texts, baiDuAppId, source);
        }
    }

    /// <summary>Makes <paramref name="config"/> the one in use (tests, tools).</summary>
    public static void Use(SdkBuildConfig config) => _slot.Use(config);

    /// <summary>Test hook: the next use loads the default file again.</summary>
    public static void Reset() => _slot.Reset();

    // Counts only: the values are accounts of the outside SDKs.
    public override string ToString() => $"SdkBuildConfig({Source}: {_texts.Count + 1} settings)";

    private static string Text(JsonElement parent, string field, string label, string source)
    {
        if (!parent.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException($"SDK configuration {source}: \"{label}\" must be a text.");
        }
        return value.GetString()!;
    }
}
