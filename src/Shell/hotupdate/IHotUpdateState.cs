/// <summary>One state of the hot-update machine. Main thread.</summary>
public interface IHotUpdateState
{
    HotUpdateState StateType { get; }

    /// <summary>Does the state's work and enters the next state; completes when the whole rest of the chain has.</summary>
    Task OnEnter();

    /// <summary>Called when the machine leaves the state.</summary>
    void OnExit();
}
