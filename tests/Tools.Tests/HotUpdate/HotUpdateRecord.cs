/*
 * Collects what a machine reports through its hooks so that a test can check it after the run.
 * Each hook has its own list or counter, so order is kept within a list but not between two of
 * them.
 */
namespace Tools.Tests.HotUpdate;

/// <summary>What a hot-update machine's hooks said, in order.</summary>
internal sealed class HotUpdateRecord
{
    /// <summary>
    /// Assigning replaces handlers set earlier, and reports made before this point are lost, so
    /// attach the record before Start.
    /// </summary>
    public HotUpdateRecord(HotUpdateMachine machine)
    {
        machine.OnProgressChanged = (state, message) => Changes.Add((state, message));
        machine.OnCompleted = () => Completed++;
        machine.OnFailed = message => Failures.Add(message);
        machine.OnDownloadProgress = (total, current, totalBytes, currentBytes) => Progress.Add((total, current, totalBytes, currentBytes));
        machine.OnStartDownloadFile = (name, _) => Started.Add(name);
        machine.OnDownloadOver = ok => Over.Add(ok);
        machine.OnDownloadError = (name, error) => Errors.Add(name + ": " + error);
    }

    public List<(HotUpdateState State, string? Message)> Changes { get; } = new();

    /// <summary>
    /// Evaluated anew at each enumeration, so it follows Changes as they grow.
    /// </summary>
    public IEnumerable<HotUpdateState> States => Changes.Select(c => c.State);

    public int Completed { get; private set; }

    public List<string> Failures { get; } = new();

    public List<(int Total, int Current, long TotalBytes, long CurrentBytes)> Progress { get; } = new();

    public List<string> Started { get; } = new();

    public List<bool> Over { get; } = new();

    public List<string> Errors { get; } = new();
}
