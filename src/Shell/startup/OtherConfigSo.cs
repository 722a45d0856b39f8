using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Net;
using Engine.Tasks;

/// <summary>
/// The settings asset "OtherConfigSo" with the configuration texts, and the download that refreshes them from the
/// content server at start-up (Release URL mode only). A download changes the texts in memory only. Main thread;
/// every await resumes in the update timing.
/// </summary>
public class OtherConfigSo
{
    public const string AssetName = "OtherConfigSo";

    // The downloaded file's keys are the field names exactly.
    private static readonly JsonSerializerOptions _downloadOptions = new() { IncludeFields = true };

    public OtherConfigClass data = new();

    /// <summary>Raised after a download stored its texts (main thread).</summary>
    public static event Action? onDownloadComplete;

    /// <summary>The asset, loaded once through the engine's settings assets; throws naming it when the app ships none.</summary>
    public static OtherConfigSo GetSO()
    {
        var so = RequiredSettings.Load<OtherConfigSo>(AssetName);
        // An asset written with "data": null still has a record to fill.
        so.data ??= new OtherConfigClass();
        return so;
    }

    /// <summary>Starts <see cref="DownloadOtherConfig"/> without waiting (for the scripts).</summary>
    public static void TryReplaceSelf() => DownloadOtherConfig().Forget();

    /// <summary>
    /// In Release URL mode: fetches the configuration file, then the four agreement texts one after the other, stores
    /// what arrived and raises <see cref="onDownloadComplete"/>. A configuration that cannot be fetched or read is
    /// logged as an error and ends the download with the texts as they were; a text that cannot be fetched keeps its
    /// previous value. The task itself never faults.
    /// </summary>
    public static async Task DownloadOtherConfig()
    {
        var settings = SDKConfigSO.GetSO();
        if (settings.mode == SDKManagerUrlMode.Debug)
        {
            return;
        }
        var so = GetSO();
        var folder = settings.OtherFolderUrl;
        var edition = settings.maJiaVersion;
        var address = Format("{0}/{1}_OtherConfig.json", folder, edition);
        LLog.LogGreen("下载OtherConfigSo: " + address);
        using var request = HttpRequest.Get(address);
        await request.Send();
        if (request.Result != HttpRequestResult.Success)
        {
            EngineConsole.LogError($"下载OtherConfigSo失败: {address}: {request.Error}");
            return;
        }
        if (!TryReadRecord(request.Text, address, out var record))
        {
            return;
        }
        // The texts shown before this download: a text file that fails keeps them.
        var before = so.data;
        string?[] previous = [before.Privacy1, before.Privacy2, before.User1, before.User2];
        if (record is not null)
        {
            LLog.LogGreen(Format("替换OtherConfigSo。之前:{0} 之后:{1}", before, record));
            so.data = record;
        }
        string[] names = ["privacy1", "privacy2", "userAgreement1", "userAgreement2"];
        var texts = new string?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            texts[i] = await DownloadText(Format("{0}/{1}_{2}.txt", folder, edition, names[i]));
        }
        var data = so.data;
        data.Privacy1 = texts[0] ?? previous[0];
        data.Privacy2 = texts[1] ?? previous[1];
        data.User1 = texts[2] ?? previous[2];
        data.User2 = texts[3] ?? previous[3];
        LLog.LogGreen("下载OtherConfigSo完成");
        onDownloadComplete?.Invoke();
    }

    /// <summary>One GET of a text file: its text, or none (after an error line) when it cannot be fetched.</summary>
    public static async Task<string?> DownloadText(string url)
    {
        using var request = HttpRequest.Get(url);
        await request.Send();
        if (request.Result == HttpRequestResult.Success)
        {
            return request.Text;
        }
        EngineConsole.LogError($"下载文本失败: {url}: {request.Error}");
        return null;
    }

    /// <summary>The full-app file name, "&lt;edition lower case&gt;_&lt;channel kind&gt;_&lt;channel id&gt;_&lt;URL mode&gt;.apk".</summary>
    public static string GetAppName(SDKConfigSO settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Format("{0}_{1}_{2}_{3}.apk", settings.apkName, settings.quDaoType, settings.Current.quDaoID, settings.mode);
    }

    /// <summary>An authoring aid: logs the record as JSON (the engine has no clipboard to put it on).</summary>
    public void CopyToJson()
    {
        var text = JsonSerializer.Serialize(data, _downloadOptions);
        EngineConsole.Log("复制到剪贴板: " + text);
    }

    internal static void ResetForTests() => onDownloadComplete = null;

    // Empty text gives no record and the download goes on; text that is not a configuration object ends it.
    private static bool TryReadRecord(string text, string address, out OtherConfigClass? record)
    {
        record = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            EngineConsole.LogWarning($"OtherConfigSo: the configuration {address} is empty; the previous record stays.");
            return true;
        }
        try
        {
            record = JsonSerializer.Deserialize<OtherConfigClass>(text, _downloadOptions);
        }
        catch (JsonException e)
        {
            EngineConsole.LogError($"OtherConfigSo: the configuration {address} is not valid ({e.Message}); the previous record stays.");
            return false;
        }
        if (record is null)
        {
            EngineConsole.LogError($"OtherConfigSo: the configuration {address} holds null instead of an object; the previous record stays.");
            return false;
        }
        return true;
    }

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
