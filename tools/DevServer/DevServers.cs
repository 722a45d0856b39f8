using System.Globalization;
using DevServer.Content;
using DevServer.Game;
using Engine.Assets;
using Engine.Core;

namespace DevServer;

/// <summary>
/// Everything a development run needs on loopback, started in-process and stopped together: the HTTPS content
/// server over a site with the sample packages, the blacklist and the configuration texts, and the file holding
/// the CA a client trusts for it. Used by the app's --dev-servers, the DevServer executable and the tests.
/// </summary>
public sealed class DevServers : IDisposable
{
    /// <summary>The file under the work folder that holds the CA in PEM.</summary>
    public const string CaFileName = "dev-ca.pem";

    private readonly string _contentFolder;

    private DevServers(DevServersOptions options, string contentFolder, ContentSite site, ContentServer content, string caFile, GameServer game)
    {
        Options = options;
        _contentFolder = contentFolder;
        Site = site;
        Content = content;
        CaFile = caFile;
        Game = game;
    }

    public DevServersOptions Options { get; }

    public ContentSite Site { get; }

    public ContentServer Content { get; }

    /// <summary>The WebSocket game server; its address is <see cref="GameServer.Url"/>.</summary>
    public GameServer Game { get; }

    /// <summary>The CA in PEM, for a client's one extra trusted root.</summary>
    public string CaFile { get; }

    /// <summary>"https://127.0.0.1:port/": the value of the settings' download roots.</summary>
    public string DownloadUrl => Content.BaseUrl;

    /// <summary>
    /// Builds (or reuses) the site, writes the CA file and starts the servers. Blocks until they listen; call it
    /// before the frame loop runs. Throws when the content cannot be built or a port cannot be taken.
    /// </summary>
    public static DevServers Start(DevServersOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var contentFolder = Path.GetFullPath(options.ContentFolder ?? EditorSimulateBuild.FindContentRoot()
            ?? throw new DirectoryNotFoundException("no content folder: give one, or keep a folder \"content\" with \"Assets\" above the app"));
        var work = Path.GetFullPath(options.WorkFolder);
        var key = SamplePackages.ContentHash(contentFolder, BuildConfig.Current)[..16];
        var siteRoot = Path.Combine(work, key);
        PruneOtherBuilds(work, key);
        var site = new ContentSite(siteRoot, options.HotUpdateMajia, options.MaJiaVersion);
        Log(options, $"site {siteRoot}");
        SamplePackages.EnsureShipped(site, contentFolder, options.ShippedVersion);
        var newer = options.NewerVersion ?? SamplePackages.NextVersion(options.ShippedVersion);
        SamplePackages.EnsureStamped(site, contentFolder, newer);
        Log(options, $"package versions {options.ShippedVersion} (as shipped) and {newer} (current, {SamplePackages.StampedScript} changed)");
        site.WriteBlacklist(options.Blacklist);
        var caFile = DevCertificates.WriteCaPem(Path.Combine(work, CaFileName));
        var content = new ContentServer(new ContentServerOptions { Port = options.ContentPort, PackageBytesPerSecond = options.PackageBytesPerSecond, Log = options.Log });
        content.Mount("/", siteRoot);
        var otherAsset = Path.Combine(contentFolder, "Resources", "OtherConfigSo.json");
        site.WriteOtherConfig(ServicePage.PointHere(
            File.Exists(otherAsset) ? ContentSite.ReadOtherConfigAsset(otherAsset) : new OtherConfigClass(), site, content.BaseUrl));
        Log(options, $"content server {content.BaseUrl} (package root {content.BaseUrl.TrimEnd('/')}{site.PackageUrlPath})");
        GameServer game;
        try
        {
            game = GameServer.Start(new GameServerOptions { Port = options.GamePort, Log = options.Log });
            if (options.ApplyGameSettings)
            {
                game.PointSettingsHere();
            }
        }
        catch
        {
            content.Dispose();
            throw;
        }
        Log(options, $"game server {game.Url}");
        return new DevServers(options, contentFolder, site, content, caFile, game);
    }

    /// <summary>Publishes the next version (one above the site's current) with its own stamp, while running; returns it.</summary>
    public string PublishNext()
    {
        var version = SamplePackages.NextVersion(Site.CurrentVersion, Options.ShippedVersion);
        SamplePackages.EnsureStamped(Site, _contentFolder, version);
        Log(Options, $"published {version}");
        return version;
    }

    public void Dispose()
    {
        Game.Dispose();
        Content.Dispose();
    }

    // One build folder per content hash: older ones only take space.
    private static void PruneOtherBuilds(string work, string key)
    {
        if (!Directory.Exists(work))
        {
            return;
        }
        foreach (var folder in Directory.EnumerateDirectories(work))
        {
            var name = Path.GetFileName(folder);
            if (name != key && name.Length == key.Length && name.All(char.IsAsciiHexDigitLower))
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                    // Another run may still serve it; the next start tries again.
                }
            }
        }
    }

    private static void Log(DevServersOptions options, string line) => options.Log?.Invoke("[DevServer] " + line);
}
