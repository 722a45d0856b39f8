using System.Diagnostics;
using System.Globalization;
using Engine.Core;

namespace Engine.Chromium;

/// <summary>
/// Ends what a killed run left behind: each run folder holds a record "owner" with the app's process id, the app's
/// start time and the browser's process id. A folder whose app is gone is removed, after its browser is killed when
/// that process is still alive and is still the browser of that folder (its command line names the folder). Folders
/// of live apps are never touched.
/// </summary>
public static class StaleRunSweeper
{
    public const string RecordName = "owner";

    /// <summary>Writes the record of this app's run.</summary>
    public static void WriteRecord(string runFolder, int browserPid)
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{Environment.ProcessId} {StartTicks(Environment.ProcessId)} {browserPid}");
        var temp = Path.Combine(runFolder, RecordName + ".tmp");
        File.WriteAllText(temp, text);
        File.Move(temp, Path.Combine(runFolder, RecordName), overwrite: true);
    }

    /// <summary>Removes the run folders of apps that are gone, ending their browsers. Returns the browsers ended.</summary>
    public static int Sweep(string root)
    {
        var ended = 0;
        if (!Directory.Exists(root))
        {
            return 0;
        }
        foreach (var folder in Directory.EnumerateDirectories(root, "run-*"))
        {
            if (!TryReadRecord(folder, out var ownerPid, out var ownerStart, out var browserPid))
            {
                // A run that is starting right now has no record yet.
                continue;
            }
            if (IsAlive(ownerPid, ownerStart))
            {
                continue;
            }
            if (IsBrowserOf(browserPid, folder))
            {
                try
                {
                    using var orphan = Process.GetProcessById(browserPid);
                    orphan.Kill(entireProcessTree: true);
                    orphan.WaitForExit(3000);
                    ended++;
                    EngineConsole.LogWarning(string.Create(CultureInfo.InvariantCulture,
                        $"[WebView] ended browser {browserPid} left behind by a run that did not quit"));
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    // It ended meanwhile.
                }
            }
            ChromiumBrowser.TryDelete(folder);
        }
        return ended;
    }

    private static bool TryReadRecord(string folder, out int ownerPid, out long ownerStart, out int browserPid)
    {
        ownerPid = browserPid = 0;
        ownerStart = 0;
        try
        {
            var parts = File.ReadAllText(Path.Combine(folder, RecordName)).Split(' ');
            return parts.Length == 3
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out ownerPid)
                && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out ownerStart)
                && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out browserPid);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // A process id may have been reused: the start time must match too.
    private static bool IsAlive(int pid, long startTicks) => StartTicks(pid) is { } now && now == startTicks;

    private static bool IsBrowserOf(int pid, string folder)
    {
        try
        {
            var commandLine = File.ReadAllText(Path.Combine("/proc", pid.ToString(CultureInfo.InvariantCulture), "cmdline"));
            return commandLine.Contains("--user-data-dir=" + Path.Combine(folder, "profile") + "\0", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The start time in clock ticks since boot, field 22 of /proc/<pid>/stat; null when there is no such process.
    private static long? StartTicks(int pid)
    {
        try
        {
            var stat = File.ReadAllText(Path.Combine("/proc", pid.ToString(CultureInfo.InvariantCulture), "stat"));
            // The command name may hold spaces and parentheses: count fields after the last ')'.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[19], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }
}
