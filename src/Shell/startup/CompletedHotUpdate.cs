using System.Globalization;

/// <summary>
/// The stand-in for the hot-update machine until it lands: every start and every retry goes straight from
/// Initializing to Completed, as the run modes without a patch check do, raising the same hooks. Main thread.
/// </summary>
public sealed class CompletedHotUpdate : IStartupHotUpdate
{
    public HotUpdateState CurrentState { get; private set; }

    public Action<HotUpdateState, string?>? OnProgressChanged { get; set; }

    public Action? OnCompleted { get; set; }

    public Action<string?>? OnFailed { get; set; }

    public Action<int, int, long, long>? OnDownloadProgress { get; set; }

    public Action<string, string>? OnDownloadError { get; set; }

    public Func<long, bool>? WaitCanDownload { get; set; }

    public Task Start(RUN_MODE runMode)
    {
        LLog.LogGreen(string.Format(CultureInfo.InvariantCulture,
            "[CompletedHotUpdate] 热更新尚未接入，运行模式 {0} 按无补丁处理", runMode));
        CurrentState = HotUpdateState.None;
        return ChangeState(HotUpdateState.Initializing, null);
    }

    public Task ChangeState(HotUpdateState newState, string? message)
    {
        if (CurrentState == newState)
        {
            return Task.CompletedTask;
        }
        CurrentState = newState;
        OnProgressChanged?.Invoke(newState, message);
        switch (newState)
        {
            case HotUpdateState.Completed:
                OnCompleted?.Invoke();
                break;
            case HotUpdateState.Failed:
                OnFailed?.Invoke(message);
                break;
            default:
                return ChangeState(HotUpdateState.Completed, null);
        }
        return Task.CompletedTask;
    }
}
