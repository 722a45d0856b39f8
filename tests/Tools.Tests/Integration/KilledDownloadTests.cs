using DevServer.Content;
using Engine.Assets;

namespace Tools.Tests.Integration;

/// <summary>The built app as a child process, killed in the middle of a download and started again.</summary>
[Collection(HotUpdateCollection.Name)]
public sealed class KilledDownloadTests : IDisposable
{
    private readonly SampleSite _site;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gameshell-killed-" + Guid.NewGuid().ToString("N"));

    public KilledDownloadTests(SampleSite site)
    {
        _site = site;
        Directory.CreateDirectory(_data);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task AnAppKilledWhileAFileTransfersCompletesOnTheNextStartWithAConsistentCache()
    {
        using var servers = _site.StartServers();
        var changed = HotUpdateRoadsTests.ChangedFiles(servers).Single();
        var stalled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        servers.Content.FaultReached += r =>
        {
            if (r.Path.EndsWith("/" + changed.Name, StringComparison.Ordinal))
            {
                stalled.TrySetResult();
            }
        };
        servers.Content.SetFault(changed.Name, ContentFault.Stall);

        // Step: the first start stalls in the middle of the changed file and is killed there.
        using (var first = StartApp(servers, _data))
        {
            await Task.WhenAny(stalled.Task, first.Process.WaitForExitAsync());
            Assert.True(stalled.Task.IsCompleted, "the app ended before the download began:\n" + first.Output);
            first.Kill();
            Assert.Contains("[DownloadingState] 开始下载，总计 1 个文件, ", first.Output);
            Assert.DoesNotContain("[DownloadingState] 资源下载完成", first.Output);
        }
        Assert.DoesNotContain(changed.Sha256, Store("files"));
        Assert.DoesNotContain(VersionPersistenceKey, PreferencesText());

        // Step: the server is fixed; the next start downloads the file and goes on to the game.
        servers.Content.ClearFaults();
        using var second = StartApp(servers, _data);
        await second.WaitFor("开始走登录账号逻辑");
        second.Kill();

        Assert.Contains("[CheckingPatchState] 当前版本: 1.0.0, 远程版本: " + SampleSite.Newer, second.Output);
        Assert.Contains("[VersionPersistence] 保存本地版本: " + SampleSite.Newer, second.Output);
        Assert.DoesNotContain("\n[E] ", "\n" + second.Output);
        Assert.Contains(changed.Sha256, Store("files"));
        Assert.Empty(Store("temp"));
        Assert.Contains(VersionPersistenceKey, PreferencesText());
    }

    /// <summary>
    /// The quotes make the search match the whole key and not a longer key that contains it.
    /// </summary>
    private const string VersionPersistenceKey = "\"" + VersionPersistence.LOCAL_VERSION_KEY + "\"";

    /// <summary>
    /// A folder that does not exist yet counts as empty, since the first start may be killed before
    /// creating it.
    /// </summary>
    private string[] Store(string folder)
    {
        var path = Path.Combine(_data, AssetSystem.CacheFolderName, "DefaultPackage", folder);
        return Directory.Exists(path) ? Directory.GetFiles(path).Select(f => Path.GetFileName(f)!).ToArray() : [];
    }

    /// <summary>
    /// A missing file reads as empty text, meaning that no version has been recorded.
    /// </summary>
    private string PreferencesText()
    {
        var path = Path.Combine(_data, Engine.Core.Preferences.FileName);
        return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
    }

    // Real-time frames, a bound for a hung run only: the test stops the child at the line it waits for.
    private const int Frames = 5 * 60 * 60;

    /// <summary>The built app, headless in real time, against the servers, in the test's data folder.</summary>
    private static AppProcess StartApp(global::DevServer.DevServers servers, string data) => AppProcess.Start(
        "--headless", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data,
        "--trust-root", servers.CaFile, "--pref", "LDMRVX_AgreeCheck=1",
        "--setting", "SDKConfigSO.downloadUrl=" + servers.DownloadUrl, "--setting", "SDKConfigSO.debugDownloadUrl=" + servers.DownloadUrl,
        "--setting", "SDKConfigSO.runMode=Build");
}
