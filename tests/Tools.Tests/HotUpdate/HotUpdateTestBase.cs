using System.Net;
using System.Net.Sockets;
using Engine.Assets;
using Engine.Core;
using Engine.Tasks;
using PackageBuilder;
using Tools.Tests.Assets;

namespace Tools.Tests.HotUpdate;

/// <summary>
/// The hot update against real servers on 127.0.0.1: the content server serves <see cref="HostModeTestBase.Served"/>
/// at the package root the settings make ("LDMRVX_HotUpdate/Android/DefaultPackage" under the debug download root),
/// a second server serves the blacklist folder "LDMRVX_Other" under the release download root, and the shipped
/// packages live in a folder of this test.
/// </summary>
public abstract class HotUpdateTestBase : HostModeTestBase
{
    protected const string PackagePath = "LDMRVX_HotUpdate/Android/DefaultPackage";
    protected const string OtherPath = "LDMRVX_Other";
    protected const string StateChange = "[HotUpdateMachine] 切换状态: ";
    protected const string ChannelId = "10001";

    private readonly List<IDisposable> _ownServers = new();

    protected HotUpdateTestBase()
    {
        StartupStatics.ResetForTests();
        // Awaits in the machine resume on the frame loop, as in the app.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        Shipped = NewFolder("shipped");
        AssetSystem.BuildinFolder = Shipped;
        OtherFolder = NewFolder("other");
        Settings = new HotUpdateSettings(NewFolder("settings"));
        ContentServer = Own(new TestContentServer(Served, TestCertificates.Leaf, PackagePath));
        BlackListServer = Own(new TestContentServer(OtherFolder, TestCertificates.Leaf, OtherPath));
        Settings.Sdk["debugDownloadUrl"] = BaseOf(ContentServer, PackagePath);
        Settings.Sdk["downloadUrl"] = BaseOf(BlackListServer, OtherPath);
        WriteBlackList("""{"BlackQuDaoIdList":["1002"]}""");
    }

    /// <summary>The folder of shipped packages (one subfolder per package).</summary>
    protected string Shipped { get; }

    /// <summary>The folder the blacklist server serves.</summary>
    protected string OtherFolder { get; }

    internal HotUpdateSettings Settings { get; }

    protected TestContentServer ContentServer { get; }

    protected TestContentServer BlackListServer { get; }

    public override void Dispose()
    {
        StartupStatics.ResetForTests();
        foreach (var server in _ownServers)
        {
            server.Dispose();
        }
        base.Dispose();
    }

    /// <summary>Builds the content as the app ships it, listing its files in the shipped-file resource.</summary>
    protected PackageManifest Ship(string version) =>
        PackageBuild.Run(new BuildOptions
        {
            ContentFolder = Content,
            OutputFolder = Path.Combine(Shipped, "DefaultPackage"),
            Version = version,
            BuildinManifestPath = Settings.BuildinFileManifestPath,
        }).Manifest;

    protected void WriteBlackList(string json) => File.WriteAllText(Path.Combine(OtherFolder, "blacklist.json"), json);

    /// <summary>Installs the settings with the run mode, loads the current version and makes a machine with its hooks recorded.</summary>
    internal (HotUpdateMachine Machine, HotUpdateRecord Record) NewMachine(RUN_MODE mode, int blackListTimeoutSeconds = HotUpdateMachine.BlackListTimeoutSeconds)
    {
        Settings.Sdk["runMode"] = mode.ToString();
        Settings.Install();
        VersionService.Init(mode);
        var machine = new HotUpdateMachine(blackListTimeoutSeconds);
        return (machine, new HotUpdateRecord(machine));
    }

    /// <summary>Runs a task of the machine to its end on the frame loop.</summary>
    protected void Run(Task task, string what = "the hot update", int maxFrames = 6000)
    {
        StepUntil(() => task.IsCompleted, what, maxFrames);
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
    }

    /// <summary>The state changes the machine logged, as "Old -> New".</summary>
    protected IEnumerable<string> LoggedChanges() =>
        T.Console.Messages.Where(m => m.StartsWith(StateChange, StringComparison.Ordinal)).Select(m => m[StateChange.Length..]);

    protected int Count(string message) => T.Console.Messages.Count(m => m == message);

    /// <summary>A loopback port nothing listens on.</summary>
    protected static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private TestContentServer Own(TestContentServer server)
    {
        _ownServers.Add(server);
        return server;
    }

    private static string BaseOf(TestContentServer server, string path) => server.Root[..^path.Length];
}
