using DevServer;
using DevServer.Content;
using Engine.Assets;
using Engine.Core;
using Engine.Net;

namespace App;

/// <summary>
/// --dev-servers: the development servers in this process on a free loopback port, with the settings pointed at
/// them so that the start-up runs a real hot update: the download roots, the Build run mode (unless a --setting
/// chose one) and the servers' test authority as the one extra trusted root. Started on the main thread after the
/// other options and before the first frame; disposed when the run ends.
/// </summary>
public sealed class AppDevServers : IDisposable
{
    /// <summary>The folder under the data folder that keeps the built packages between runs.</summary>
    public const string WorkFolderName = "DevServer";

    /// <summary>The pace of the package files: the changed script of the newer version takes about two seconds.</summary>
    public const int PackageBytesPerSecond = SamplePackages.StampBytes / 2;

    private AppDevServers(DevServers servers)
    {
        Servers = servers;
    }

    public DevServers Servers { get; }

    /// <summary>
    /// Builds or reuses the packages (the shipped version, and one version above the higher of the shipped and the
    /// stored one, so each start has something to download), starts the servers and applies the settings.
    /// </summary>
    public static AppDevServers Start(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = SDKConfigSO.GetSO();
        var shipped = ShippedVersion();
        var stored = VersionPersistence.HasLocalVersion() ? VersionPersistence.Load().ToString() : null;
        var servers = DevServers.Start(new DevServersOptions
        {
            WorkFolder = Path.Combine(Application.PersistentDataPath, WorkFolderName),
            ShippedVersion = shipped,
            NewerVersion = SamplePackages.NextVersion(shipped, stored),
            HotUpdateMajia = settings.hotUpdateMajia,
            MaJiaVersion = settings.maJiaVersion,
            // Paced, the changed script's download shows in the launch view for about two seconds.
            PackageBytesPerSecond = PackageBytesPerSecond,
            Log = EngineConsole.Log,
        });
        try
        {
            HttpClientFactory.UseExtraTrustedRootFile(servers.CaFile);
            LaunchOverrides.ApplySetting("SDKConfigSO.downloadUrl=" + servers.DownloadUrl);
            LaunchOverrides.ApplySetting("SDKConfigSO.debugDownloadUrl=" + servers.DownloadUrl);
            if (!options.Settings.Any(s => s.StartsWith("SDKConfigSO.runMode=", StringComparison.Ordinal)))
            {
                LaunchOverrides.ApplySetting("SDKConfigSO.runMode=" + RUN_MODE.Build);
            }
        }
        catch
        {
            servers.Dispose();
            throw;
        }
        EngineConsole.Log($"[App] dev servers: download root {servers.DownloadUrl}, run mode {SDKConfigSO.GetSO().runMode}, " +
            $"content {servers.Site.CurrentVersion} (shipped {shipped})");
        return new AppDevServers(servers);
    }

    public void Dispose() => Servers.Dispose();

    // The version file the app ships; without shipped files, the built-in version asset's.
    private static string ShippedVersion()
    {
        var file = Path.Combine(AssetSystem.BuildinFolder, ResDefine.DefaultPackage, PackageNames.VersionFileName(ResDefine.DefaultPackage));
        var text = File.Exists(file) ? File.ReadAllText(file).Trim() : string.Empty;
        return PackageNames.IsThreePartVersion(text) ? text : VersionSO.GetSO().current.ToString();
    }
}
