/*
 * Holds the SDK ids, secrets and page addresses as writable static fields, which callers such as
 * AndroidClass read at the moment of use. The static constructor runs once, before the first
 * access to the class, and hands SdkBuildConfig.Current to Fill. Fill looks most values up under
 * the field's own name and composes the rest from values it has just read. Running Fill again
 * overwrites whatever was changed in between.
 */
using Engine.Core;

/// <summary>
/// The per-edition SDK settings, filled from the build's <see cref="SdkBuildConfig"/> when the class is first used;
/// the scripts may change them afterwards and the next call reads the changed value. The two fields of edition Quen
/// are not for the scripts. Main thread.
/// </summary>
public static class ConstDefine
{
    /// <summary>
    /// The initialisers run before the static constructor's body, so a field that Fill never
    /// reaches is empty text rather than null.
    /// </summary>
    public static string WechatAppId_Old = string.Empty;
    public static string WechatSecret_Old = string.Empty;
    public static string WechatAppId = string.Empty;
    public static string WechatAppId_Obrel = string.Empty;
    public static string WechatSecret_Obrel = string.Empty;
    public static string WechatAppId_Pello_30005 = string.Empty;
    public static string WechatSecret_Pello_30005 = string.Empty;
    public static string WechatAppId_Tomvik_20003 = string.Empty;
    public static string WechatSecret_Tomvik_20003 = string.Empty;
    public static string WechatSecret = string.Empty;
    public static string IOS_BundleId = string.Empty;
    public static string IOS_TeamID = string.Empty;
    public static string IOS_AppID = string.Empty;
    public static string IOS_DomainXCode = string.Empty;
    public static string IOS_Domain = string.Empty;
    public static string User = string.Empty;
    public static string Privacy = string.Empty;
    public static string KuaiShouAppID = string.Empty;
    public static string KuaiShouAppName = string.Empty;
    public static string KuaiShouChannel = string.Empty;
    public static string KuaiShouAppID_Pello = string.Empty;
    public static string KuaiShouAppName_Pello = string.Empty;
    public static string KuaiShouChannel_Pello = string.Empty;
    public static string KuaiShouAppID_Pello_10012 = string.Empty;
    public static string KuaiShouAppName_Pello_10012 = string.Empty;
    public static string KuaiShouChannel_Pello_10012 = string.Empty;
    public static string DouYinAppID = string.Empty;
    public static string DouYinAppName = string.Empty;
    public static string PelloDouYinAppID = string.Empty;
    public static string PelloDouYinAppName = string.Empty;
    public static string ObrelDouYinAppID = string.Empty;
    public static string ObrelDouYinAppName = string.Empty;
    internal static string QuenDouYinAppID = string.Empty;
    internal static string QuenDouYinAppName = string.Empty;
    /// <summary>
    /// The one numeric setting; it stays 0 when the configuration cannot be read.
    /// </summary>
    public static long BaiDuAppID;
    public static string BaiDuAppKey = string.Empty;

    static ConstDefine()
    {
        // Only InvalidDataException is absorbed. Any other exception leaving a static constructor
        // becomes a TypeInitializationException, and every later use of the class in the process
        // would then fail as well. If the error comes partway through Fill, the fields already
        // assigned keep their new values and the rest stay empty.
        try
        {
            Fill(SdkBuildConfig.Current);
        }
        catch (InvalidDataException e)
        {
            // A build without its SDK file still starts; the SDK calls then carry empty settings.
            EngineConsole.LogError("[ConstDefine] " + e.Message);
        }
    }

    /// <summary>Sets every field from the configuration (first use; tests).</summary>
    internal static void Fill(SdkBuildConfig config)
    {
        // Checked before the first assignment, so a null configuration leaves the fields as they
        // were.
        ArgumentNullException.ThrowIfNull(config);
        // The field name doubles as the configuration key through nameof. Renaming a field changes
        // the key that is looked up, so the build's configuration must be renamed with it.
        WechatAppId_Old = config.ConstText(nameof(WechatAppId_Old));
        WechatSecret_Old = config.ConstText(nameof(WechatSecret_Old));
        WechatAppId = config.ConstText(nameof(WechatAppId));
        WechatAppId_Obrel = config.ConstText(nameof(WechatAppId_Obrel));
        WechatSecret_Obrel = config.ConstText(nameof(WechatSecret_Obrel));
        WechatAppId_Pello_30005 = config.ConstText(nameof(WechatAppId_Pello_30005));
        WechatSecret_Pello_30005 = config.ConstText(nameof(WechatSecret_Pello_30005));
        WechatAppId_Tomvik_20003 = config.ConstText(nameof(WechatAppId_Tomvik_20003));
        WechatSecret_Tomvik_20003 = config.ConstText(nameof(WechatSecret_Tomvik_20003));
        WechatSecret = config.ConstText(nameof(WechatSecret));
        IOS_BundleId = config.ConstText(nameof(IOS_BundleId));
        IOS_TeamID = config.ConstText(nameof(IOS_TeamID));
        // Composed, not looked up, so team and bundle id must be assigned first: team "T1" and
        // bundle "a.b" give "T1.a.b". It is worked out once here; changing either part afterwards
        // does not update it.
        IOS_AppID = IOS_TeamID + "." + IOS_BundleId;
        IOS_DomainXCode = config.ConstText(nameof(IOS_DomainXCode));
        // The configured domain must be a bare host name, because the scheme and the closing slash
        // are added here. The two page addresses below repeat the scheme instead of building on
        // IOS_Domain, so a change of scheme has to be made in all three lines.
        IOS_Domain = "https://" + IOS_DomainXCode + "/";
        User = "https://" + IOS_DomainXCode + "/LDMRVX_Other/User.html";
        Privacy = "https://" + IOS_DomainXCode + "/LDMRVX_Other/Privacy.html";
        KuaiShouAppID = config.ConstText(nameof(KuaiShouAppID));
        KuaiShouAppName = config.ConstText(nameof(KuaiShouAppName));
        KuaiShouChannel = config.ConstText(nameof(KuaiShouChannel));
        KuaiShouAppID_Pello = config.ConstText(nameof(KuaiShouAppID_Pello));
        KuaiShouAppName_Pello = config.ConstText(nameof(KuaiShouAppName_Pello));
        KuaiShouChannel_Pello = config.ConstText(nameof(KuaiShouChannel_Pello));
        // KuaiShouInit takes this id and the name below for edition Pello when the current channel
        // is listed in AndroidClass.use10012.
        KuaiShouAppID_Pello_10012 = config.ConstText(nameof(KuaiShouAppID_Pello_10012));
        KuaiShouAppName_Pello_10012 = config.ConstText(nameof(KuaiShouAppName_Pello_10012));
        KuaiShouChannel_Pello_10012 = config.ConstText(nameof(KuaiShouChannel_Pello_10012));
        // The fallback in JuLiangInit for editions without an id of their own; the Pello, Obrel
        // and Quen ids below take its place for theirs.
        DouYinAppID = config.ConstText(nameof(DouYinAppID));
        DouYinAppName = config.ConstText(nameof(DouYinAppName));
        PelloDouYinAppID = config.ConstText(nameof(PelloDouYinAppID));
        PelloDouYinAppName = config.ConstText(nameof(PelloDouYinAppName));
        ObrelDouYinAppID = config.ConstText(nameof(ObrelDouYinAppID));
        ObrelDouYinAppName = config.ConstText(nameof(ObrelDouYinAppName));
        QuenDouYinAppID = config.ConstText(nameof(QuenDouYinAppID));
        QuenDouYinAppName = config.ConstText(nameof(QuenDouYinAppName));
        // Comes from a typed property of the configuration, not from ConstText, so the field's
        // name plays no part in finding it.
        BaiDuAppID = config.BaiDuAppID;
        BaiDuAppKey = config.ConstText(nameof(BaiDuAppKey));
    }
}
