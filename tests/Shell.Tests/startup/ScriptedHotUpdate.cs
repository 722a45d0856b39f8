namespace Shell.Tests.startup;

/// <summary>
/// A real hot-update machine whose Initializing state is scripted: each entry (the start, and each retry) ends as the
/// next entry of <see cref="Runs"/> says: failed with a message, still running, or completed. The machine's own
/// state changes, Completed and Failed run as they do in the app. The machine is made by <see cref="Create"/>, where the
/// start sequence makes it.
/// </summary>
internal sealed class ScriptedHotUpdate : IHotUpdateState
{
    public const string KeepRunning = "(keeps running)";

    private HotUpdateMachine? _machine;

    public HotUpdateMachine Machine => _machine ?? throw new InvalidOperationException("the start sequence has not made the machine yet");

    /// <summary>Per entry: null completes, <see cref="KeepRunning"/> stays in Initializing, any other text fails with it.</summary>
    public Queue<string?> Runs { get; } = new();

    public int Entries { get; private set; }

    public HotUpdateState StateType => HotUpdateState.Initializing;

    public Task OnEnter()
    {
        Entries++;
        var run = Runs.Count > 0 ? Runs.Dequeue() : null;
        return run switch
        {
            null => Machine.ChangeState(HotUpdateState.Completed, null),
            KeepRunning => Task.CompletedTask,
            _ => Machine.ChangeState(HotUpdateState.Failed, run),
        };
    }

    public void OnExit()
    {
    }

    /// <summary>Makes the machine (it recreates the package manager and starts its blacklist download) with this state in it.</summary>
    public HotUpdateMachine Create()
    {
        _machine = new HotUpdateMachine();
        _machine.ReplaceStateNodeForTests(this);
        return _machine;
    }
}
