/// <summary>
/// The end of a failed chain: reports the context's last failure message (or "热更新失败") through
/// <see cref="HotUpdateCallbacks.OnFailed"/>, then rests until a retry enters Initializing again.
/// </summary>
public sealed class FailedState : HotUpdateStateBase
{
    public const string DefaultMessage = "热更新失败";

    public FailedState(HotUpdateMachine machine, HotUpdateContext context, HotUpdateCallbacks callbacks)
        : base(machine, context, callbacks)
    {
    }

    public override HotUpdateState StateType => HotUpdateState.Failed;

    public override Task OnEnter()
    {
        var message = string.IsNullOrEmpty(Context.ErrorMessage) ? DefaultMessage : Context.ErrorMessage;
        LLog.LogRed("[FailedState] 热更新失败: " + message);
        Callbacks.OnFailed?.Invoke(message);
        return Task.CompletedTask;
    }
}
