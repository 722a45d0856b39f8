using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// What a load returns: done once, on the main thread, as succeeded or failed with an error text. The caller owns
/// the handle and calls <see cref="Release"/> when it no longer needs what it loaded; a second release does
/// nothing. <see cref="Task"/> completes when the load is done or the handle is released, and never faults.
/// Main thread.
/// </summary>
public abstract class HandleBase
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _released;

    private protected HandleBase(string assetPath)
    {
        AssetPath = assetPath;
    }

    /// <summary>The asset path the handle was made for.</summary>
    public string AssetPath { get; }

    public OperationStatus Status { get; private set; } = OperationStatus.Processing;

    /// <summary>Why the load failed, naming the asset and the cause; empty otherwise.</summary>
    public string LastError { get; private set; } = string.Empty;

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress => IsDone ? 1f : Math.Clamp(CurrentProgress, 0f, 0.99f);

    /// <summary>False once released, or once its package is destroyed.</summary>
    public bool IsValid => !_released && !IsOrphaned;

    /// <summary>Completes when the load is done or the handle is released.</summary>
    public Task Task => _done.Task;

    private protected virtual float CurrentProgress => 0f;

    private protected virtual bool IsOrphaned => false;

    public TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    /// <summary>Gives up the handle's share of what it loaded. A second call, or a call after the package was destroyed, does nothing.</summary>
    public void Release()
    {
        EngineThread.AssertMain(nameof(Release));
        if (_released)
        {
            return;
        }
        _released = true;
        OnReleased();
        _done.TrySetResult();
    }

    public override string ToString() => $"{GetType().Name}({AssetPath}, {Status})";

    /// <summary>Ends the handle and raises its completion event (unless released). Main thread.</summary>
    internal void Finish(OperationStatus status, string error)
    {
        if (IsDone)
        {
            return;
        }
        Status = status;
        LastError = status == OperationStatus.Failed ? (string.IsNullOrEmpty(error) ? AssetPath + ": failed" : error) : string.Empty;
        if (!_released)
        {
            try
            {
                RaiseCompleted();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }
        _done.TrySetResult();
    }

    private protected abstract void OnReleased();

    private protected abstract void RaiseCompleted();
}
