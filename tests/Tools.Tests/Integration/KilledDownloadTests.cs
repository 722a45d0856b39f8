/*
 * Runs the built app as a separate process, kills it while a package file is stalled in transfer,
 * and checks that a second start on the same data folder completes the update. The server's Stall
 * fault and its FaultReached event tell the test when the transfer is under way. Child starts the
 * process, collects its output and lets the test wait for a line. What survives the kill is judged
 * from disk, through Store for the package cache and PreferencesText for the recorded version.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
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
        // Continuations run asynchronously so that the rest of the test, including the kill, does
        // not run inside the server's event handler. TrySetResult below tolerates the event being
        // raised again.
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
        using (var first = Child.Start(servers, _data))
        {
            // Also waits for the process to end, so an app that quits early fails the next
            // assertion with its output instead of hanging the test.
            await Task.WhenAny(stalled.Task, first.Process.WaitForExitAsync());
            Assert.True(stalled.Task.IsCompleted, "the app ended before the download began:\n" + first.Output);
            // Kill returns after the process has exited and its output has been read to the end,
            // so the checks on Output below see the complete text.
            first.Kill();
            Assert.Contains("[DownloadingState] 开始下载，总计 1 个文件, ", first.Output);
            Assert.DoesNotContain("[DownloadingState] 资源下载完成", first.Output);
        }
        // An interrupted file must not appear under its final hash, or the next start could take
        // it for complete. Leftovers in temp are allowed at this point and must be gone after the
        // second start.
        Assert.DoesNotContain(changed.Sha256, Store("files"));
        Assert.DoesNotContain(VersionPersistenceKey, PreferencesText());

        // Step: the server is fixed; the next start downloads the file and goes on to the game.
        servers.Content.ClearFaults();
        // The same data folder is what makes this a restart: it holds whatever the killed process
        // left behind.
        using var second = Child.Start(servers, _data);
        await second.WaitFor("开始走登录账号逻辑");
        // The app would otherwise keep running until its frame limit; stopping it also completes
        // the output before it is checked.
        second.Kill();

        Assert.Contains("[CheckingPatchState] 当前版本: 1.0.0, 远程版本: " + SampleSite.Newer, second.Output);
        Assert.Contains("[VersionPersistence] 保存本地版本: " + SampleSite.Newer, second.Output);
        // The newline put in front lets an error on the very first line match as well, while an
        // [E] in the middle of a line does not count.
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

    /// <summary>The built app, headless in real time, its output collected line by line.</summary>
    private sealed class Child : IDisposable
    {
        // Real-time frames: the child ends by itself after about a minute if nothing stops it sooner.
        private const int Frames = 3600;

        /// <summary>
        /// Concurrent collections, because output callbacks add lines on other threads while the
        /// test reads them.
        /// </summary>
        private readonly ConcurrentQueue<string> _lines = new();
        private readonly ConcurrentDictionary<string, TaskCompletionSource> _waits = new();

        private Child(Process process)
        {
            Process = process;
        }

        public Process Process { get; }

        public string Output => string.Join("\n", _lines);

        public static Child Start(global::DevServer.DevServers servers, string data)
        {
            // Points at the Release build next to the content folder, so a Debug build alone does
            // not satisfy the check below.
            var app = Path.GetFullPath(Path.Combine(EditorSimulateBuild.FindContentRoot()!, "..", "src", "App", "bin", "Release", "net10.0", "GameShell.dll"));
            Assert.True(File.Exists(app), "build the solution first: " + app + " is missing");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[]
            {
                app, "--headless", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data,
                "--trust-root", servers.CaFile, "--pref", "LDMRVX_AgreeCheck=1",
                "--setting", "SDKConfigSO.downloadUrl=" + servers.DownloadUrl, "--setting", "SDKConfigSO.debugDownloadUrl=" + servers.DownloadUrl,
                "--setting", "SDKConfigSO.runMode=Build",
            })
            {
                // Passing arguments one by one needs no quoting, so a data path with spaces stays
                // a single argument.
                info.ArgumentList.Add(arg);
            }
            var child = new Child(new Process { StartInfo = info });
            child.Process.OutputDataReceived += (_, e) => child.Note(e.Data);
            child.Process.ErrorDataReceived += (_, e) => child.Note(e.Data);
            child.Process.Start();
            // Both streams are drained continuously; a full pipe would block the child in the
            // middle of a write.
            child.Process.BeginOutputReadLine();
            child.Process.BeginErrorReadLine();
            return child;
        }

        /// <summary>Waits until a line ends with <paramref name="text"/> or the child ends by itself; fails in the latter case.</summary>
        public async Task WaitFor(string text)
        {
            // Registers the wait before searching the lines already received. Note does the
            // reverse, storing the line before looking at the waits, so a line arriving between
            // the two steps is seen by at least one side.
            var wait = _waits.GetOrAdd(text, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
            if (_lines.Any(l => l.EndsWith(text, StringComparison.Ordinal)))
            {
                return;
            }
            await Task.WhenAny(wait.Task, Process.WaitForExitAsync());
            Assert.True(wait.Task.IsCompleted, $"the app ended without \"{text}\":\n{Output}");
        }

        public void Kill()
        {
            // Lets Dispose call this again after a test has already killed the process, or after
            // it ended by itself.
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
            }
            Process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            Process.Dispose();
        }

        private void Note(string? line)
        {
            // A null line marks the end of a redirected stream and is not output.
            if (line is null)
            {
                return;
            }
            _lines.Enqueue(line);
            foreach (var (text, wait) in _waits)
            {
                if (line.EndsWith(text, StringComparison.Ordinal))
                {
                    wait.TrySetResult();
                }
            }
        }
    }
}
