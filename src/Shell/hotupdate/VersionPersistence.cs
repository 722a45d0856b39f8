using System.Globalization;
using Engine.Core;

/// <summary>
/// Keeps the version of the last successful hot update in the preferences under "LocalVersion", as its text form.
/// A stored text that does not read as a version counts as no stored version (with a warning). Main thread.
/// </summary>
public static class VersionPersistence
{
    public const string LOCAL_VERSION_KEY = "LocalVersion";

    /// <summary>Stores the version and writes the preferences to storage now.</summary>
    public static void Save(VersionData version)
    {
        ArgumentNullException.ThrowIfNull(version);
        Preferences.SetString(LOCAL_VERSION_KEY, version.ToString());
        WriteNow();
        LLog.LogGreen(string.Format(CultureInfo.InvariantCulture, "[VersionPersistence] 保存本地版本: {0}", version));
    }

    /// <summary>The stored version, or <see cref="VersionData.Empty"/> when there is none (or it does not read as one).</summary>
    public static VersionData Load() => TryReadStored(out var text) ? VersionData.Parse(text) : VersionData.Empty;

    /// <summary>True when a stored version exists and reads as a version.</summary>
    public static bool HasLocalVersion() => TryReadStored(out _);

    /// <summary>Deletes the stored version and writes the preferences to storage now.</summary>
    public static void Clear()
    {
        Preferences.DeleteKey(LOCAL_VERSION_KEY);
        WriteNow();
        LLog.LogGreen("[VersionPersistence] 清除本地版本记录");
    }

    private static bool TryReadStored(out string text)
    {
        text = string.Empty;
        if (!Preferences.HasKey(LOCAL_VERSION_KEY))
        {
            return false;
        }
        text = Preferences.GetString(LOCAL_VERSION_KEY);
        if (VersionData.IsWellFormed(text))
        {
            return true;
        }
        // A damaged or hand-edited record must not become version 1.0.0 silently.
        EngineConsole.LogWarning(
            $"[VersionPersistence] the stored \"{LOCAL_VERSION_KEY}\" (\"{text}\") is not a version like 1.2.3; it counts as no stored version");
        return false;
    }

    private static void WriteNow()
    {
        try
        {
            Preferences.Save();
        }
        catch (IOException e)
        {
            // The value stays in memory and is written again when the app quits.
            EngineConsole.LogError("[VersionPersistence] " + e.Message);
        }
    }
}
