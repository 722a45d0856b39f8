using System.Globalization;
using Engine.Core;

/// <summary>
/// The app's one current content version: the stored one when there is one, else the built-in one, replaced by the
/// hot update and the scripts and stored at once. The current version is always an instance of its own, never
/// <see cref="VersionData.Empty"/> or the settings asset's. Main thread.
/// </summary>
public static class VersionService
{
    /// <summary>The current content version; none until <see cref="Init"/>.</summary>
    public static VersionData? CurrentVersion { get; private set; }

    public static bool IsInitialized { get; private set; }

    /// <summary>Loads the current version once per process; later calls change nothing. The run mode is not used.</summary>
    public static void Init(RUN_MODE runMode)
    {
        _ = runMode;
        if (IsInitialized)
        {
            return;
        }
        if (VersionPersistence.HasLocalVersion())
        {
            CurrentVersion = Copy(VersionPersistence.Load());
            LLog.LogGreen(Format("[VersionService] 从本地加载版本: {0}", CurrentVersion));
        }
        else
        {
            CurrentVersion = Copy(VersionSO.GetSO().current);
            LLog.LogGreen("[VersionService] 本地无版本记录");
        }
        IsInitialized = true;
    }

    /// <summary>True when the remote version is strictly higher than the current one; false for empty text.</summary>
    public static bool NeedUpdate(string? remoteVersionStr)
    {
        if (string.IsNullOrEmpty(remoteVersionStr))
        {
            return false;
        }
        return VersionData.Parse(remoteVersionStr) > RequireCurrent();
    }

    /// <summary>
    /// Makes the version the current one (lower ones too) and stores it; empty text does nothing, and text that does not
    /// read as a version (fewer than three parts, parts that are not numbers) keeps the current one, with a warning.
    /// </summary>
    public static void UpdateVersion(string? newVersionStr)
    {
        if (string.IsNullOrEmpty(newVersionStr))
        {
            return;
        }
        if (!VersionData.IsWellFormed(newVersionStr))
        {
            // Recording it would store 1.0.0 or a half-read number as the content version for every later start.
            EngineConsole.LogWarning($"[VersionService] \"{newVersionStr}\" is not a version like 1.2.3; the current version stays {CurrentVersion?.ToString() ?? "unset"}");
            return;
        }
        CurrentVersion = Copy(VersionData.Parse(newVersionStr));
        VersionPersistence.Save(CurrentVersion);
        LLog.LogGreen(Format("[VersionService] 版本更新完成: {0}", CurrentVersion));
    }

    /// <summary>Takes the package's version when it is strictly higher than the current one, and stores it.</summary>
    public static void RefreshFromPackage(string? packageVersionStr)
    {
        if (string.IsNullOrEmpty(packageVersionStr))
        {
            return;
        }
        var current = RequireCurrent();
        var parsed = VersionData.Parse(packageVersionStr);
        if (parsed > current)
        {
            LLog.LogGreen(Format("[VersionService] 包版本更高。 之前:{0} 更新为: {1}", current, parsed));
            CurrentVersion = Copy(parsed);
            VersionPersistence.Save(CurrentVersion);
        }
        else
        {
            LLog.LogGreen(Format("[VersionService] 保持当前版本: {0} (包版本: {1})", current, parsed));
        }
    }

    public static string GetCurrentVersionString() => RequireCurrent().ToString();

    internal static void ResetForTests()
    {
        CurrentVersion = null;
        IsInitialized = false;
    }

    private static VersionData RequireCurrent() =>
        CurrentVersion ?? throw new InvalidOperationException("VersionService.Init has not run: there is no current version yet");

    // The shared Empty instance and the asset's own instance must never be changed through the current version.
    private static VersionData Copy(VersionData version) => new(version.Major, version.Minor);

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
