using System.Runtime.CompilerServices;

namespace Engine.Assets;

/// <summary>
/// An asynchronous step of the package manager (initialisation, version request, manifest update, download,
/// scene unload). It ends once, on the main thread, as succeeded or failed with an error text; <see cref="Task"/>
/// then completes (it never faults: read <see cref="Status"/>), and awaiting code resumes in a later update timing.
/// </summary>
public abstract class AssetOperation
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private CompletionListeners<AssetOperation> _completed;

    public OperationStatus Status { get; private set; }

    /// <summary>Why the operation failed, naming the file and the cause; empty otherwise.</summary>
    public string Error { get; private set; } = string.Empty;

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    /// <summary>0 to 1; 1 once succeeded.</summary>
    public float Progress { get; protected set; }

    /// <summary>Completes when the operation is done; never faults or cancels.</summary>
    public Task Task => _done.Task;

    /// <summary>Raised once on the main thread when done; a handler added afterwards runs at once.</summary>
    public event Action<AssetOperation> Completed
    {
        add => _completed.Add(this, value, IsDone);
        remove => _completed.Remove(value);
    }

    public TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    internal void Begin()
    {
        if (Status == OperationStatus.None)
        {
            Status = OperationStatus.Processing;
        }
    }

    internal void Succeed()
    {
        Progress = 1f;
        Finish(OperationStatus.Succeeded, string.Empty);
    }

    internal void Fail(string error) => Finish(OperationStatus.Failed, string.IsNullOrEmpty(error) ? "failed" : error);

    private void Finish(OperationStatus status, string error)
    {
        if (IsDone)
        {
            return;
        }
        Status = status;
        Error = error;
        // One failing listener must not keep the others or the awaiting code from hearing of the end.
        _completed.Raise(this);
        _done.TrySetResult();
    }
}
