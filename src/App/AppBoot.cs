using Engine.Core;

namespace App;

/// <summary>What the app sets up before the first frame, the same for the window and the headless run.</summary>
public static class AppBoot
{
    /// <summary>Applies the options that act before the engine starts (folders, configuration).</summary>
    public static void ApplyOptions(AppOptions options)
    {
        if (options.DataDir is not null)
        {
            Application.SetPersistentDataPath(options.DataDir);
        }
        if (options.ConfigDir is not null)
        {
            BuildConfig.Use(BuildConfig.Load(Path.Combine(Path.GetFullPath(options.ConfigDir), "build.json")));
        }
        if (options.DeepLink is not null)
        {
            Application.SetLaunchUrl(options.DeepLink);
        }
        // Before the start-up reads them; a bad assignment throws an ArgumentException naming the valid forms.
        foreach (var assignment in options.Preferences)
        {
            LaunchOverrides.ApplyPreference(assignment);
        }
        foreach (var assignment in options.Settings)
        {
            LaunchOverrides.ApplySetting(assignment);
        }
    }

    /// <summary>Loads the start-up scene. Runs on the main thread right after the host starts.</summary>
    public static void Boot(EngineHost host, AppOptions options)
    {
        EngineConsole.Log("[App] data folder: " + Application.PersistentDataPath);
        if (File.Exists(Path.Combine(StartupScene.DefaultFolder, "Startup.scene")))
        {
            StartupScene.Load();
        }
    }
}
