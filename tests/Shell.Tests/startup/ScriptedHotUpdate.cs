namespace Shell.Tests.startup;

/// <summary>
/// A hot-update machine for tests: each run (the start, and each re-entry into Initializing) ends as the next entry of
/// <see cref="Runs"/> says: failed with a message, still running, or completed.
/// </summary>
internal sealed class ScriptedHotUpdate : IStartupHotUpdate
{
    public const string KeepRunning = "(keeps running)";

    /// <summary>Per run: null completes, <see cref="KeepRunning"/> stays in Initializing, any other text fails with it.</summary>
    public Queue<string?> Runs { get; } = new();

    public List<HotUpdateState> Entered { get; } = new();

    public HotUpdateState CurrentState { get; private set; }

    public Action<HotUpdateState, string?>? OnProgressChanged { get; set; }

    public Action? OnCompleted { get; set; }

    public Action<string?>? OnFailed { get; set; }

    public Action<int, int, long, long>? OnDownloadProgress { get; set; }

    public Action<string, string>? OnDownloadError { get; set; }

    public Func<long, bool>? WaitCanDownload { get; set; }

    public Task Start(RUN_MODE runMode) => ChangeState(HotUpdateState.Initializing, null);

    public Task ChangeState(HotUpdateState newState, string? message)
    {
        if (CurrentState == newState)
        {
            return Task.CompletedTask;
        }
        CurrentState = newState;
        Entered.Add(newState);
        OnProgressChanged?.Invoke(newState, message);
        switch (newState)
        {
            case HotUpdateState.Initializing:
                var run = Runs.Count > 0 ? Runs.Dequeue() : null;
                return run switch
                {
                    null => ChangeState(HotUpdateState.Completed, null),
                    KeepRunning => Task.CompletedTask,
                    _ => ChangeState(HotUpdateState.Failed, run),
                };
            case HotUpdateState.Completed:
                OnCompleted?.Invoke();
                break;
            case HotUpdateState.Failed:
                OnFailed?.Invoke(message);
                break;
        }
        return Task.CompletedTask;
    }
}
