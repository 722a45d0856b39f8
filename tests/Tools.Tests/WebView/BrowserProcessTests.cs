using System.Diagnostics;
using Engine.Chromium;
using Engine.Testing;

namespace Tools.Tests.WebView;

/// <summary>No browser outlives its app: a disposed provider ends its browser, and a start ends what a killed run left.</summary>
[Collection(ChromiumCollection.Name)]
public sealed class BrowserProcessTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gameshell-sweep-tests-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly List<Process> _started = new();

    public void Dispose()
    {
        foreach (var process in _started)
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.Dispose();
        }
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void Disposing_the_provider_ends_its_browser_and_removes_the_run_folder()
    {
        using var t = new TestHost();
        var provider = new ChromiumWebViewProvider(new ChromiumOptions { ProfileRoot = _root });
        var view = provider.CreateView(64, 64);
        t.StepUntil(() => view.IsInitialized, "the view's start", 4000);
        var browser = provider.Browser!;
        using var process = Process.GetProcessById(browser.ProcessId);
        var folder = browser.RunFolder;
        Assert.True(File.Exists(Path.Combine(folder, StaleRunSweeper.RecordName)));

        view.Dispose();
        provider.Dispose();

        Assert.True(process.HasExited);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_sweep_ends_the_browser_of_a_run_whose_app_is_gone_and_leaves_live_runs_alone()
    {
        var orphanFolder = RunFolder("run-dead");
        var orphan = FakeBrowser(orphanFolder);
        // An app process id that cannot be alive (above the kernel's largest) with the orphan as its browser.
        File.WriteAllText(Path.Combine(orphanFolder, StaleRunSweeper.RecordName), $"99999999 1 {orphan.Id}");
        var liveFolder = RunFolder("run-live");
        var live = FakeBrowser(liveFolder);
        StaleRunSweeper.WriteRecord(liveFolder, live.Id);
        // A run of a dead app whose browser id now belongs to a process that is not its browser.
        var reusedFolder = RunFolder("run-reused");
        var stranger = FakeBrowser(RunFolder("elsewhere"));
        File.WriteAllText(Path.Combine(reusedFolder, StaleRunSweeper.RecordName), $"99999999 1 {stranger.Id}");

        var ended = StaleRunSweeper.Sweep(_root);

        Assert.Equal(1, ended);
        Assert.True(orphan.WaitForExit(5000));
        Assert.False(Directory.Exists(orphanFolder));
        Assert.False(Directory.Exists(reusedFolder));
        Assert.False(live.HasExited);
        Assert.False(stranger.HasExited);
        Assert.True(Directory.Exists(liveFolder));
    }

    private string RunFolder(string name)
    {
        var folder = Path.Combine(_root, name);
        Directory.CreateDirectory(Path.Combine(folder, "profile"));
        return folder;
    }

    // A process whose command line names the folder's profile the way the browser's does. It outlives any test run
    // by far (the test ends it), so a slow run never sees a live one end by itself.
    private Process FakeBrowser(string folder)
    {
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var arg in new[] { "-c", "sleep 600; :", "sh", "--user-data-dir=" + Path.Combine(folder, "profile") })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        _started.Add(process);
        return process;
    }
}
