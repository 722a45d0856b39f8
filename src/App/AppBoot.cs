using Engine.Assets;
using Engine.Core;
using Engine.Templates;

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
        if (options.TrustRootFile is not null)
        {
            Engine.Net.HttpClientFactory.UseExtraTrustedRootFile(Path.GetFullPath(options.TrustRootFile));
        }
        if (options.DeepLink is not null)
        {
            Application.SetLaunchUrl(options.DeepLink);
        }
        if (options.LuaCallLimit is { } limit)
        {
            LuaSvrManagerNew.CallTimeLimit = limit;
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

    /// <summary>
    /// Starts the development servers when --dev-servers asks for them, after <see cref="ApplyOptions"/> (their settings
    /// go over the --setting ones, but for a run mode given there); null otherwise. Dispose it when the run ends.
    /// </summary>
    public static AppDevServers? StartDevServers(AppOptions options) =>
        options.DevServers ? AppDevServers.Start(options) : null;

    /// <summary>Loads the start-up scene. Runs on the main thread right after the host starts.</summary>
    public static void Boot(EngineHost host, AppOptions options)
    {
        EngineConsole.Log("[App] data folder: " + Application.PersistentDataPath);
        // A run with the dev servers is a development run: debug hooks (the board's replay key) answer there only.
        Application.IsDebugBuild = options.DevServers;
        if (options.PhoneFile is not null)
        {
            Engine.Platform.PhoneStandIn.Load(Path.GetFullPath(options.PhoneFile)).SwitchOn();
        }
        // Window templates and scenes load their sprites, materials and sounds from the default package.
        AssetSystem.Initialize();
        var assets = new PackageAssetResolver(() => AssetSystem.DefaultPackage);
        var registry = ShellComponentTypes.CreateRegistry();
        AssetSystem.TemplateLoader = new TemplateLoader(registry, assets);
        if (File.Exists(Path.Combine(StartupScene.DefaultFolder, StartupScene.Name + StartupScene.Extension)))
        {
            StartupScene.Load(registry: registry, assets: assets);
        }
    }
}
