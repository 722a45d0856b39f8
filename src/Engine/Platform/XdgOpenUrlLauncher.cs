using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Opens pages in the desktop's browser through "xdg-open", started directly with the address as its one argument:
/// no shell ever parses the address. The launcher's output is read and dropped. Any thread.
/// </summary>
public sealed class XdgOpenUrlLauncher : IUrlLauncher
{
    public const string Program = "xdg-open";

    public void Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException($"{Program} could not be started ({e.Message}); install xdg-utils to open pages", e);
        }
        if (process is null)
        {
            return;
        }
        process.EnableRaisingEvents = true;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.Exited += static (sender, _) => ((Process)sender!).Dispose();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }
}
