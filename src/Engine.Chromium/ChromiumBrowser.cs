using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Core;

namespace Engine.Chromium;

/// <summary>
/// One headless Chromium driven over its DevTools pipe (no port is opened). The browser is started through
/// /bin/sh only to move the pipe onto the descriptors 3 and 4 that the browser reads and writes; the program and
/// every flag reach it as arguments, never inside the shell's text. The browser gets a fresh profile folder under
/// <see cref="ChromiumOptions.ResolvedProfileRoot"/> with a record of who owns it, so a start after a killed run ends
/// that run's browser (see <see cref="StaleRunSweeper"/>). It quits when its pipe closes: on
/// <see cref="Dispose"/>, and when the app dies, since the app holds the pipe's other end.
/// </summary>
public sealed class ChromiumBrowser : IDisposable
{
    // The shell moves its stdin and stdout (the pipe) to 3 and 4, then execs the program named by $0.
    private const string PipeRedirect = "exec \"$0\" \"$@\" 3<&0 4>&1 0</dev/null 1>/dev/null";

    private readonly Process _process;
    private readonly string _runFolder;
    private readonly Queue<string> _stderrTail = new();
    private volatile bool _disposed;
    private int _disposedFlag;

    private ChromiumBrowser(Process process, string runFolder)
    {
        _process = process;
        _runFolder = runFolder;
        Connection = new DevToolsConnection(process.StandardInput.BaseStream, process.StandardOutput.BaseStream);
    }

    /// <summary>The browser's process id.</summary>
    public int ProcessId => _process.Id;

    /// <summary>The run's folder (the profile is inside it).</summary>
    public string RunFolder => _runFolder;

    /// <summary>False once the browser has ended or was disposed.</summary>
    public bool IsRunning => !_disposed && !Connection.IsClosed;

    internal DevToolsConnection Connection { get; }

    /// <summary>The last lines the browser wrote to its error output (for a failure message).</summary>
    public string ErrorTail
    {
        get
        {
            lock (_stderrTail)
            {
                return string.Join(" | ", _stderrTail);
            }
        }
    }

    /// <summary>
    /// Starts the browser. Ends orphans of killed runs first. Throws <see cref="InvalidOperationException"/> when no
    /// browser program is found or it cannot be started. Any thread.
    /// </summary>
    public static ChromiumBrowser Start(ChromiumOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var program = ChromiumLocator.Find(options.ExecutablePath)
            ?? throw new InvalidOperationException(options.ExecutablePath is null
                ? "no Chromium found on PATH (install the package chromium, or name the program in the settings)"
                : "the configured Chromium program was not found");
        var root = options.ResolvedProfileRoot;
        Directory.CreateDirectory(root);
        StaleRunSweeper.Sweep(root);
        var runFolder = Path.Combine(root, "run-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..12]);
        var profile = Path.Combine(runFolder, "profile");
        Directory.CreateDirectory(profile);

        var start = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(PipeRedirect);
        start.ArgumentList.Add(program);
        var trusted = options.TrustedCertificates.ToList();
        if (Engine.Net.HttpClientFactory.ExtraTrustedRoot is { } extraRoot)
        {
            trusted.Add(extraRoot);
        }
        foreach (var flag in Flags(profile, trusted))
        {
            start.ArgumentList.Add(flag);
        }
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("the browser did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            TryDelete(runFolder);
            throw new InvalidOperationException("the browser could not be started: " + e.Message, e);
        }
        var browser = new ChromiumBrowser(process, runFolder);
        StaleRunSweeper.WriteRecord(runFolder, process.Id);
        process.ErrorDataReceived += (_, e) => browser.KeepErrorLine(e.Data);
        process.BeginErrorReadLine();
        browser.Connection.Start();
        return browser;
    }

    /// <summary>
    /// The flags: headless, no traffic of the browser's own, a fresh profile, the keys of the trusted certificates;
    /// no sandbox only for root.
    /// </summary>
    public static IReadOnlyList<string> Flags(string profileFolder, IReadOnlyCollection<X509Certificate2>? trusted = null)
    {
        var flags = new List<string>
        {
            "--headless",
            "--disable-gpu",
            "--disable-quic",
            "--no-first-run",
            "--no-default-browser-check",
            "--disable-background-networking",
            "--disable-component-update",
            "--disable-sync",
            "--disable-extensions",
            "--mute-audio",
            "--hide-scrollbars",
            "--remote-debugging-pipe",
            "--user-data-dir=" + profileFolder,
        };
        if (trusted is { Count: > 0 })
        {
            // Accepted only where a server's chain holds one of these very keys.
            flags.Add("--ignore-certificate-errors-spki-list=" + string.Join(',',
                trusted.Select(c => Convert.ToBase64String(SHA256.HashData(c.PublicKey.ExportSubjectPublicKeyInfo())))));
        }
        if (IsRoot())
        {
            // The browser refuses to start as root with its sandbox on; ordinary users keep it.
            flags.Add("--no-sandbox");
        }
        flags.Add("about:blank");
        return flags;
    }

    /// <summary>Closes the pipe and waits briefly for the browser to quit; kills it when it does not; removes the run folder.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposedFlag, 1) != 0)
        {
            return;
        }
        _disposed = true;
        Connection.Dispose();
        try
        {
            if (!_process.WaitForExit(3000))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(3000);
            }
        }
        catch (InvalidOperationException)
        {
            // Never started or already reaped.
        }
        _process.Dispose();
        TryDelete(_runFolder);
    }

    internal static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning("[WebView] the browser's run folder stays behind: " + e.Message);
        }
    }

    private void KeepErrorLine(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            return;
        }
        lock (_stderrTail)
        {
            _stderrTail.Enqueue(line.Length > 300 ? line[..300] : line);
            while (_stderrTail.Count > 8)
            {
                _stderrTail.Dequeue();
            }
        }
    }

    private static bool IsRoot() => OperatingSystem.IsLinux() && NativeMethods.geteuid() == 0;

    private static partial class NativeMethods
    {
        [DllImport("libc", SetLastError = false)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern uint geteuid();
    }
}
