using System.Diagnostics;

namespace Window.Tests;

/// <summary>
/// Real pointer input through the X server (XTEST), the way a person's mouse reaches the window. Each command runs
/// while the test keeps stepping window frames, so input and frames interleave as they do in use.
/// </summary>
internal static class Xdotool
{
    // A failure limit for a command that hangs, not a speed: a command normally ends at once.
    private const int FrameLimit = 600;

    /// <summary>The X id of the shown window with exactly this title.</summary>
    public static string FindWindow(WindowSession session, string title)
    {
        var output = Run(session, "search", "--sync", "--onlyvisible", "--name", "^" + title + "$");
        var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(id), $"xdotool found no window \"{title}\"");
        return id!;
    }

    /// <summary>Runs one xdotool command to its end, stepping window frames meanwhile; returns what it printed.</summary>
    public static string Run(WindowSession session, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail($"xdotool could not start ({e.Message}); it is in scripts/apt-packages.txt: apt-get install xdotool");
            throw;
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            for (var frame = 0; !process.HasExited; frame++)
            {
                if (frame == FrameLimit)
                {
                    process.Kill();
                    Assert.Fail($"xdotool {string.Join(' ', args)} did not end within {FrameLimit} frames");
                }
                session.Step();
            }
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}");
            return output.Result;
        }
    }
}
