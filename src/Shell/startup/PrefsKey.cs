using System.Globalization;

/// <summary>Names of the preferences the start-up reads; the scripts write the consent under <see cref="AgreeCheckKey"/>.</summary>
public static class PrefsKey
{
    public const string AgreeCheck = "AgreeCheck";

    /// <summary>Kept for the scripts; no code reads it.</summary>
    public const string Version = "Version";

    /// <summary>The consent key, "&lt;hot-update edition&gt;_AgreeCheck" (for LDMRVX "LDMRVX_AgreeCheck"), formed on every read.</summary>
    public static string AgreeCheckKey =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", SDKConfigSO.GetSO().hotUpdateMajia, AgreeCheck);
}
