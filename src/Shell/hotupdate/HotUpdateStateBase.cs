using Engine.Assets;

/// <summary>The base of the six states: the machine, the shared context and hooks, and the way on to the next state.</summary>
public abstract class HotUpdateStateBase : IHotUpdateState
{
    protected HotUpdateStateBase(HotUpdateMachine machine, HotUpdateContext context, HotUpdateCallbacks callbacks)
    {
        Machine = machine ?? throw new ArgumentNullException(nameof(machine));
        Context = context ?? throw new ArgumentNullException(nameof(context));
        Callbacks = callbacks ?? throw new ArgumentNullException(nameof(callbacks));
    }

    protected HotUpdateMachine Machine { get; }

    protected HotUpdateContext Context { get; }

    protected HotUpdateCallbacks Callbacks { get; }

    public abstract HotUpdateState StateType { get; }

    public abstract Task OnEnter();

    public virtual void OnExit()
    {
    }

    /// <summary>Enters the next state through the machine; awaited as each state's last step.</summary>
    protected Task ChangeState(HotUpdateState newState, string? message) => Machine.ChangeState(newState, message);

    /// <summary>The context's package; throws naming it when the package manager has none (the state's failure then says so).</summary>
    protected ResourcePackage RequirePackage() =>
        Context.GetPackage() ?? throw new InvalidOperationException($"package {Context.PackageName} does not exist");
}
