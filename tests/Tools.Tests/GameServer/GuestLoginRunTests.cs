using System.Diagnostics;
using System.Text;
using Engine.Assets;

namespace Tools.Tests.GameServer;

/// <summary>
/// The built app, headless with its in-process dev servers: the hot update, the scripts' login window, a tap on the
/// guest button, the game server's handshake and the guest login, as a person would run it.
/// </summary>
public sealed class GuestLoginRunTests : IDisposable
{
    // The tap is due early and waits for the login window; the run ends by itself well after the login.
    private const int ClickFrame = 60;
    private const int Frames = 600;

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "gameshell-guest-login-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task A_tap_on_the_guest_button_connects_takes_the_key_and_logs_in()
    {
        var output = await RunApp(
            "--headless", "--dev-servers", "--pref", "LDMRVX_AgreeCheck=1",
            "--click", "GuestLoginBtn@" + ClickFrame, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", _dataDir);

        Assert.Contains("[App] --click: GuestLoginBtn at frame ", output);
        var connected = output.IndexOf("webSocket连接成功", StringComparison.Ordinal);
        var keyed = output.IndexOf("首次加密--解密密钥成功", StringComparison.Ordinal);
        var loggedIn = output.IndexOf("[demo] logged in as guest", StringComparison.Ordinal);
        Assert.True(connected >= 0 && keyed > connected && loggedIn > keyed, "connect, key, login in that order:\n" + output);
        Assert.Contains("[demo] lobby shown", output);
        Assert.DoesNotContain("发送失败", output);
    }

    private static async Task<string> RunApp(params string[] args)
    {
        var root = Path.GetDirectoryName(EditorSimulateBuild.FindContentRoot() ?? throw new DirectoryNotFoundException("no content/ above the tests"))!;
        var app = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "GameShell.dll");
        Assert.True(File.Exists(app), "build the solution in Release first: " + app);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(app);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A guard against a hung run, never a measured time: the run ends by itself after its frames.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await process.WaitForExitAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the app did not end after its frames:\n" + Text(output));
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{Text(output)}");
        return Text(output);
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is not null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }

    private static string Text(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }
}
