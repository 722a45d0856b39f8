using System.Threading.Tasks.Sources;
using Engine.Core;
using Engine.Tasks;

namespace ChainActionNS;

/// <summary>
/// An awaitable sequence of steps run one after another on the frame loop. Build it with the builder operations
/// (each returns the chain), start it with <see cref="Execute"/>, stop it with <see cref="Cancel"/>. Steps that
/// complete at once run inside <see cref="Execute"/>; waits resume in the update timing. Everything is main
/// thread only. A chain given an owner is cancelled when the owner announces its disposal; every chain announces
/// its own when it finishes.
/// </summary>
public sealed partial class ChainAction : IValueTaskSource, IOnDisposed
{
    internal static int IdGenerator;

    /// <summary>The chain's identity, from 1 to 2147483646, then from 1 again.</summary>
    public readonly int ID;

    private readonly Queue<ChainActionItem> _queue;
    private readonly Action _resume;
    private readonly Func<bool> _isResumed;
    private bool _isRunning;
    private bool _isPause;
    private Action? _endCallback;
    private Action? _onCancel;
    private Action? _onError;
    private CancellationTokenSource? _cancellationTokenSource;
    private ChainActionItem? _lastItem;
    private ManualResetValueTaskSourceCore<bool> _core;
    private bool _coreCompleted;

    /// <summary>A chain with no owner, or one that <paramref name="obj"/>'s disposal announcement cancels.</summary>
    public ChainAction(IOnDisposed? obj = null)
    {
        _queue = new Queue<ChainActionItem>();
        IdGenerator = IdGenerator + 1 == int.MaxValue ? 1 : IdGenerator + 1;
        ID = IdGenerator;
        _resume = Resume;
        _isResumed = () => !_isPause;
        if (obj is not null)
        {
            obj.ListenOnDisposed(Cancel);
        }
    }

    /// <summary>True from the start of a run until it finishes (ends, fails or is cancelled).</summary>
    public bool IsRunning => _isRunning;

    /// <summary>True while a step waits for its callback or notice; left as it was when the chain ends.</summary>
    public bool IsPause => _isPause;

    /// <summary>
    /// Starts a run over the steps in the queue and returns its awaitable, which completes when the run finishes,
    /// never with an error. Steps that complete at once run before this returns, so an empty chain, or one of
    /// such steps only, has finished by then. A chain that ended may run again: the new run gets a fresh
    /// awaitable and starts unpaused. Throws when the chain is running.
    /// </summary>
    public ValueTask Execute()
    {
        if (_isRunning)
        {
            throw new InvalidOperationException("chainAction已经在运行状态，不能重复调用");
        }
        if (_coreCompleted)
        {
            // The last run's awaitable is complete; this run needs one that waits for it.
            _core.Reset();
            _coreCompleted = false;
        }
        // A cancel during a pause leaves the flag set; a new run would otherwise stall at its first step.
        _isPause = false;
        _cancellationTokenSource = new CancellationTokenSource();
        var awaitable = new ValueTask(this, _core.Version);
        Loop(_cancellationTokenSource.Token).Forget();
        return awaitable;
    }

    /// <summary>
    /// Stops a running chain at once: no further step starts, the cancel callbacks run, then the chain finishes
    /// (end callbacks, owned chains cancelled, awaiting code resumed), all within this call. A step already
    /// waiting ends quietly at its next check. Does nothing when the chain is not running.
    /// </summary>
    public void Cancel()
    {
        if (!_isRunning)
        {
            return;
        }
        _cancellationTokenSource?.Cancel();
        InvokeAll(_onCancel);
        Finish();
    }

    private async Task Loop(CancellationToken cancellationToken)
    {
        _isRunning = true;
        try
        {
            while (_queue.Count > 0)
            {
                var item = _queue.Dequeue();
                if (item.ExecuteInternal)
                {
                    await new MainThreadResume(item.Run(cancellationToken));
                }
                else if (item.Type == ChainActionItemType.ListenEvent)
                {
                    Pause();
                    ((ChainActionItemListenEvent)item).Callback!();
                }
                else if (item.Type == ChainActionItemType.ActionWithCallback)
                {
                    Pause();
                    ((IChainResumeCallback)item).ExecuteAction(_resume);
                }
                if (cancellationToken.IsCancellationRequested)
                {
                    return;
                }
                if (_isPause)
                {
                    // Looks at the flag once per update timing from the next frame on; a cancel ends the wait.
                    await new MainThreadResume(FrameTask.WaitUntil(_isResumed, cancellationToken));
                }
                if (cancellationToken.IsCancellationRequested)
                {
                    return;
                }
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // Cancel has finished the chain already.
            return;
        }
        catch (Exception e)
        {
            EngineConsole.LogError("ChainAction 执行出错: " + e.Message + "  " + e.StackTrace);
            if (cancellationToken.IsCancellationRequested)
            {
                // A step that fails after its run was cancelled: the chain has moved on, maybe into a new run.
                return;
            }
            InvokeAll(_onError);
            Finish();
            return;
        }
        Finish();
    }

    private void Pause()
    {
        if (_isRunning && !_isPause)
        {
            _isPause = true;
        }
    }

    private void Resume()
    {
        if (_isRunning && _isPause)
        {
            _isPause = false;
        }
    }

    private void Finish()
    {
        if (!_isRunning)
        {
            return;
        }
        ClearData();
        _isRunning = false;
        InvokeAll(_endCallback);
        try
        {
            this.OnDisposed();
        }
        catch (Exception e)
        {
            LogCallbackFailure(e);
        }
        // An end callback that started the chain again hands the completion on to that run.
        if (!_isRunning && !_coreCompleted)
        {
            _coreCompleted = true;
            _core.SetResult(true);
        }
    }

    private void ClearData()
    {
        _cancellationTokenSource?.Dispose();
        _cancellationTokenSource = null;
        NoticeManager.Clear(this);
    }

    // Calls every callback of a combined callback; one that throws is logged and does not stop the others.
    private static void InvokeAll(Action? callbacks)
    {
        if (callbacks is null)
        {
            return;
        }
        if (callbacks.HasSingleTarget)
        {
            Invoke(callbacks);
            return;
        }
        foreach (var callback in callbacks.GetInvocationList())
        {
            Invoke((Action)callback);
        }
    }

    private static void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            LogCallbackFailure(e);
        }
    }

    private static void LogCallbackFailure(Exception e) =>
        EngineConsole.LogError("ChainAction 回调出错: " + e.Message + "  " + e.StackTrace);

    ValueTaskSourceStatus IValueTaskSource.GetStatus(short token) => _core.GetStatus(token);

    void IValueTaskSource.GetResult(short token) => _core.GetResult(token);

    void IValueTaskSource.OnCompleted(
        Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        // Chains live and finish on the main thread: awaiting code resumes inline within the finish rather than
        // being posted to whatever context it was awaited from.
        _core.OnCompleted(continuation, state, token, flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);
    }
}
