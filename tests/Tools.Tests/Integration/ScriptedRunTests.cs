namespace Tools.Tests.Integration;

/// <summary>The built app run from a script: what it tells the caller when the run did not do what it asked.</summary>
public sealed class ScriptedRunTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "gameshell-scripted-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task A_click_that_never_fired_ends_the_run_with_a_warning_naming_it_and_a_failure_code()
    {
        // The frames bound the run; the target exists nowhere, so the tap waits to the end.
        using var app = AppProcess.Start("--headless", "--fast", "--frames", "30", "--data-dir", _dataDir,
            "--click", "NoSuchButton@5", "--click", "Canvas/Nowhere@10");
        await app.Process.WaitForExitAsync();

        Assert.Equal(4, app.Process.ExitCode);
        var warnings = app.Output.Split('\n').Where(l => l.StartsWith("[W] [App] --click ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.StartsWith("[W] [App] --click NoSuchButton@5 never fired", warnings[0], StringComparison.Ordinal);
        Assert.StartsWith("[W] [App] --click Canvas/Nowhere@10 never fired", warnings[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Dash_h_is_the_help()
    {
        using var app = AppProcess.Start("-h");
        await app.Process.WaitForExitAsync();

        Assert.Equal(0, app.Process.ExitCode);
        Assert.StartsWith("usage: GameShell [options]", app.Output, StringComparison.Ordinal);
        Assert.Contains("--click TARGET@FRAME", app.Output, StringComparison.Ordinal);
    }
}
