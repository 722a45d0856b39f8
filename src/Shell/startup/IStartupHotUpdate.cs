/// <summary>
/// What the start sequence and the launch view need of the hot-update machine: its state, the six hooks the view sets,
/// a start and a state change (the retry). The machine implements it when it lands; until then
/// <see cref="CompletedHotUpdate"/> stands in. Main thread.
/// </summary>
public interface IStartupHotUpdate
{
    HotUpdateState CurrentState { get; }

    /// <summary>Raised on every state change with the new state and a message (none but for Failed).</summary>
    Action<HotUpdateState, string?>? OnProgressChanged { get; set; }

    Action? OnCompleted { get; set; }

    Action<string?>? OnFailed { get; set; }

    /// <summary>(total files, current files, total bytes, current bytes).</summary>
    Action<int, int, long, long>? OnDownloadProgress { get; set; }

    /// <summary>(file name, error).</summary>
    Action<string, string>? OnDownloadError { get; set; }

    /// <summary>The download permission, asked with the total bytes before a download starts.</summary>
    Func<long, bool>? WaitCanDownload { get; set; }

    /// <summary>Runs one hot update; returns when it has reached Completed or Failed.</summary>
    Task Start(RUN_MODE runMode);

    /// <summary>Enters a state; the retry enters Initializing with no message and does not wait.</summary>
    Task ChangeState(HotUpdateState newState, string? message);
}
