namespace Tools.Tests.GameServer;

/// <summary>
/// The built app, headless with its in-process dev servers: the hot update, the scripts' login window, a tap on the
/// guest button, the game server's handshake and the guest login, as a person would run it.
/// </summary>
public sealed class GuestLoginRunTests : IDisposable
{
    // The tap is due early and waits for the login window. The frames (real time) bound a hung run only.
    private const int ClickFrame = 60;
    private const int Frames = 5 * 60 * 60;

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
        // How many real-time frames the start-up, the hot update and the login take depends on the machine, so the
        // run is stopped at the lobby rather than after a fixed number of frames.
        using var app = AppProcess.Start(
            "--headless", "--dev-servers", "--pref", "LDMRVX_AgreeCheck=1",
            "--click", "GuestLoginBtn@" + ClickFrame, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", _dataDir);
        await app.WaitFor("[demo] lobby shown");
        app.Kill();
        var output = app.Output;

        Assert.Contains("[App] --click: GuestLoginBtn at frame ", output);
        var connected = output.IndexOf("webSocket连接成功", StringComparison.Ordinal);
        var keyed = output.IndexOf("首次加密--解密密钥成功", StringComparison.Ordinal);
        var loggedIn = output.IndexOf("[demo] logged in as guest", StringComparison.Ordinal);
        Assert.True(connected >= 0 && keyed > connected && loggedIn > keyed, "connect, key, login in that order:\n" + output);
        Assert.DoesNotContain("发送失败", output);
    }
}
