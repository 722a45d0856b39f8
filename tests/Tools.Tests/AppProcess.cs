using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Assets;

namespace Tools.Tests;

/// <summary>
/// The built app as a child process, its standard output and error collected line by line. Waits end on a line of
/// the output or on the child's own end, never after a measured time; the child's frame count is its only bound.
/// </summary>
public sealed class AppProcess : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _waits = new();

    private AppProcess(Process process)
    {
        Process = process;
    }

    public Process Process { get; }

    public string Output => string.Join("\n", _lines);

    /// <summary>Starts the app of the Release build with these arguments.</summary>
    public static AppProcess Start(params string[] args)
    {
        var root = Path.GetDirectoryName(EditorSimulateBuild.FindContentRoot() ?? throw new DirectoryNotFoundException("no content/ above the tests"))!;
        var app = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "GameShell.dll");
        Assert.True(File.Exists(app), "build the solution in Release first: " + app + " is missing");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(app);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        var child = new AppProcess(new Process { StartInfo = info });
        child.Process.OutputDataReceived += (_, e) => child.Note(e.Data);
        child.Process.ErrorDataReceived += (_, e) => child.Note(e.Data);
        child.Process.Start();
        child.Process.BeginOutputReadLine();
        child.Process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Waits until a line ends with <paramref name="text"/> or the child ends by itself; fails in the latter case.</summary>
    public async Task WaitFor(string text)
    {
        var wait = _waits.GetOrAdd(text, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (_lines.Any(l => l.EndsWith(text, StringComparison.Ordinal)))
        {
            return;
        }
        await Task.WhenAny(wait.Task, Process.WaitForExitAsync());
        if (!wait.Task.IsCompleted)
        {
            // The child has ended, but its last lines may still be on their way.
            Process.WaitForExit();
            Assert.True(wait.Task.IsCompleted, $"the app ended without \"{text}\":\n{Output}");
        }
    }

    /// <summary>Ends the child (and what it started) now; returns once its output is all read.</summary>
    public void Kill()
    {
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
