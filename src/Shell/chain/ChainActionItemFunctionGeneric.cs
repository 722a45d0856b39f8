using Engine.Core;

namespace ChainActionNS;

/// <summary>Calls the set actions of one to four values with the values bound when the step was appended.</summary>
public sealed class ChainActionItemFunctionGeneric<T1, T2, T3, T4> : ChainActionItem
{
    public Action<T1>? Action1;
    public Action<T1, T2>? Action2;
    public Action<T1, T2, T3>? Action3;
    public Action<T1, T2, T3, T4>? Action4;
    public T1 Param1 = default!;
    public T2 Param2 = default!;
    public T3 Param3 = default!;
    public T4 Param4 = default!;

    public override ChainActionItemType Type => ChainActionItemType.FunctionGeneric;

    public override Task Run(CancellationToken cancellationToken)
    {
        try
        {
            Action1?.Invoke(Param1);
            Action2?.Invoke(Param1, Param2);
            Action3?.Invoke(Param1, Param2, Param3);
            Action4?.Invoke(Param1, Param2, Param3, Param4);
        }
        catch (Exception e)
        {
            EngineConsole.LogError("ChainActionItemFunction Run Error: " + e.Message);
            throw;
        }
        return Task.CompletedTask;
    }
}
