/// <summary>The end of a successful chain: logs and raises <see cref="HotUpdateCallbacks.OnCompleted"/>. It does not catch: a failing hook is the failure of the state that entered this one.</summary>
public sealed class CompletedState : HotUpdateStateBase
{
    public CompletedState(HotUpdateMachine machine, HotUpdateContext context, HotUpdateCallbacks callbacks)
        : base(machine, context, callbacks)
    {
    }

    public override HotUpdateState StateType => HotUpdateState.Completed;

    public override Task OnEnter()
    {
        LLog.LogGreen("[CompletedState] 热更新完成");
        Callbacks.OnCompleted?.Invoke();
        return Task.CompletedTask;
    }
}
