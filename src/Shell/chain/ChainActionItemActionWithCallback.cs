using Engine.Core;

namespace ChainActionNS;

/// <summary>
/// Pauses the chain and starts an action that resumes it: <see cref="Action0"/> gets the resume itself; the
/// first set of <see cref="Action1"/> to <see cref="Action4"/> gets a result callback that passes its values to
/// the callback of the same arity and then resumes the chain. With no action set the chain resumes at once.
/// </summary>
public sealed class ChainActionItemActionWithCallback<T1, T2, T3, T4> : ChainActionItem, IChainResumeCallback
{
    public Action<Action>? Action0;
    public Action<Action<T1>>? Action1;
    public Action<T1>? Callback1;
    public Action<Action<T1, T2>>? Action2;
    public Action<T1, T2>? Callback2;
    public Action<Action<T1, T2, T3>>? Action3;
    public Action<T1, T2, T3>? Callback3;
    public Action<Action<T1, T2, T3, T4>>? Action4;
    public Action<T1, T2, T3, T4>? Callback4;

    public override ChainActionItemType Type => ChainActionItemType.ActionWithCallback;

    public override bool ExecuteInternal => false;

    /// <summary>
    /// Starts the action. A result callback may be called at once, later or more than once (each call resumes
    /// whatever pause the chain is in then); a throwing result callback is logged and the chain still resumes.
    /// </summary>
    public void ExecuteAction(Action resumeCallback)
    {
        if (Action0 is not null)
        {
            Action0(resumeCallback);
        }
        else if (Action1 is not null)
        {
            Action1(a => Deliver(Callback1, 1, c => c(a), resumeCallback));
        }
        else if (Action2 is not null)
        {
            Action2((a, b) => Deliver(Callback2, 2, c => c(a, b), resumeCallback));
        }
        else if (Action3 is not null)
        {
            Action3((a, b, c3) => Deliver(Callback3, 3, c => c(a, b, c3), resumeCallback));
        }
        else if (Action4 is not null)
        {
            Action4((a, b, c3, d) => Deliver(Callback4, 4, c => c(a, b, c3, d), resumeCallback));
        }
        else
        {
            resumeCallback();
        }
    }

    private static void Deliver<TCallback>(TCallback? callback, int arity, Action<TCallback> call, Action resumeCallback)
        where TCallback : Delegate
    {
        if (callback is not null)
        {
            try
            {
                call(callback);
            }
            catch (Exception e)
            {
                EngineConsole.LogError("ChainActionItemActionWithCallback Callback" + arity + " 执行出错: " + e.Message);
            }
        }
        resumeCallback();
    }
}
